using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Quorin.Core;
using Quorin.Host;

namespace Quorin.Library
{
    /// <summary>
    /// The platform's protected storage of the saved login's password, one password per user name. Passwords
    /// never reach a log line.
    /// </summary>
    public interface ICredentialStore
    {
        /// <summary>Stores the password under the user name (replacing an earlier one); false when it could not be stored.</summary>
        bool Save(string user, string password);
        /// <summary>The password stored under the user name, or null.</summary>
        string Load(string user);
        void Delete(string user);
    }

    /// <summary>The store the desktop uses: the Secret Service when it can be reached, else the protected files.</summary>
    public static class CredentialStores
    {
        public static ICredentialStore Default()
        {
            var files = new FileCredentialStore(AppDataPaths.DataFolder);
            return SecretToolStore.Available() ? new FallbackCredentialStore(new SecretToolStore(), files) : files;
        }
    }

    /// <summary>The first store, and the second where the first fails (a Secret Service that went away).</summary>
    public sealed class FallbackCredentialStore : ICredentialStore
    {
        readonly ICredentialStore first, second;
        public FallbackCredentialStore(ICredentialStore first, ICredentialStore second) { this.first = first; this.second = second; }

        public bool Save(string user, string password)
        {
            if (first.Save(user, password)) { second.Delete(user); return true; }
            return second.Save(user, password);
        }

        public string Load(string user) => first.Load(user) ?? second.Load(user);

        public void Delete(string user) { first.Delete(user); second.Delete(user); }
    }

    /// <summary>
    /// The Secret Service of the desktop session through the `secret-tool` command: the password goes in on its
    /// standard input, never on a command line; the attributes are "service quorin" and "user NAME".
    /// </summary>
    public sealed class SecretToolStore : ICredentialStore
    {
        const string Tool = "secret-tool";
        const string Service = "quorin";
        static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

        /// <summary>secret-tool is on the PATH and a session bus is there to reach the service.</summary>
        public static bool Available() =>
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) && OnPath(Tool);

        static bool OnPath(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

        public bool Save(string user, string password) =>
            Run(new[] { "store", "--label=Quorin 曲谱站登录", "service", Service, "user", user }, password, out _);

        public string Load(string user) =>
            Run(new[] { "lookup", "service", Service, "user", user }, null, out var output) && output.Length > 0 ? output : null;

        public void Delete(string user) => Run(new[] { "clear", "service", Service, "user", user }, null, out _);

        static bool Run(string[] args, string input, out string output)
        {
            output = "";
            try
            {
                var psi = new ProcessStartInfo(Tool)
                {
                    UseShellExecute = false,
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    StandardOutputEncoding = Encoding.UTF8,
                };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi);
                if (p == null) return false;
                if (input != null) p.StandardInput.Write(input);
                p.StandardInput.Close();
                var read = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(Wait))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    HostLog.Warn("secret-tool did not answer in time");
                    return false;
                }
                output = read.GetAwaiter().GetResult().TrimEnd('\n');
                return p.ExitCode == 0;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is IOException || e is InvalidOperationException)
            {
                HostLog.Warn("secret-tool failed: " + e.GetType().Name);
                return false;
            }
        }
    }

    /// <summary>
    /// Passwords in a file readable only by the user (mode 600), each encrypted (AES-GCM, the user name as
    /// associated data) with a random per-user key kept in a second file of mode 600 (a key file found with a
    /// wider mode is narrowed at the next save). Lines of the secrets file: base64 user name, nonce, cipher text
    /// and tag, separated by blanks. Damage that makes passwords forgotten is logged once for each kind.
    /// </summary>
    public sealed class FileCredentialStore : ICredentialStore
    {
        public const string KeyFileName = "login.key";
        public const string SecretsFileName = "login.secret";
        const int KeySize = 32, NonceSize = 12, TagSize = 16;

        public readonly string KeyFile, SecretsFile;

        public FileCredentialStore(string folder)
        {
            KeyFile = Path.Combine(folder, KeyFileName);
            SecretsFile = Path.Combine(folder, SecretsFileName);
        }

        public bool Save(string user, string password)
        {
            try
            {
                var key = Key(create: true);
                var entries = ReadEntries(out int damaged);
                var nonce = RandomNumberGenerator.GetBytes(NonceSize);
                var plain = Encoding.UTF8.GetBytes(password ?? "");
                var cipher = new byte[plain.Length];
                var tag = new byte[TagSize];
                using (var gcm = new AesGcm(key, TagSize)) gcm.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(user));
                entries[user] = Convert.ToBase64String(nonce) + " " + Convert.ToBase64String(cipher.Concat(tag).ToArray());
                WriteEntries(entries, damaged);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is CryptographicException)
            {
                HostLog.Warn("the password could not be stored: " + e.GetType().Name);
                return false;
            }
        }

        public string Load(string user)
        {
            try
            {
                if (!File.Exists(KeyFile)) return null;
                if (!ReadEntries().TryGetValue(user, out var entry)) return null;
                var parts = entry.Split(' ');
                if (parts.Length != 2) return null;
                var nonce = Convert.FromBase64String(parts[0]);
                var sealedBytes = Convert.FromBase64String(parts[1]);
                if (nonce.Length != NonceSize || sealedBytes.Length < TagSize) return null;
                var cipher = sealedBytes.AsSpan(0, sealedBytes.Length - TagSize);
                var tag = sealedBytes.AsSpan(sealedBytes.Length - TagSize);
                var plain = new byte[cipher.Length];
                using (var gcm = new AesGcm(Key(create: false), TagSize)) gcm.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(user));
                return Encoding.UTF8.GetString(plain);
            }
            catch (AuthenticationTagMismatchException)
            {
                DamageOnce("a stored password does not match the login key (damaged); it is forgotten until the next login");
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is CryptographicException || e is FormatException)
            {
                HostLog.Warn("the stored password could not be read: " + e.GetType().Name);
                return null;
            }
        }

        public void Delete(string user)
        {
            try
            {
                var entries = ReadEntries(out int damaged);
                if (entries.Remove(user)) WriteEntries(entries, damaged);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the stored password could not be deleted: " + e.GetType().Name);
            }
        }

        byte[] Key(bool create)
        {
            string damage = null;
            if (File.Exists(KeyFile))
            {
                var key = File.ReadAllBytes(KeyFile);
                if (key.Length == KeySize) return key;
                if (!create) throw new CryptographicException("bad key file");
                damage = $"the login key file was damaged ({key.Length} bytes, not {KeySize})";
            }
            if (!create) throw new CryptographicException("no key file");
            var fresh = RandomNumberGenerator.GetBytes(KeySize);
            UserFile.Write(KeyFile, fresh, ownerOnly: true);
            // a new key makes every earlier entry unreadable
            if (File.Exists(SecretsFile))
            {
                File.Delete(SecretsFile);
                DamageOnce((damage ?? "the login key file was missing") + "; a new key was made and the stored passwords were forgotten");
            }
            else if (damage != null) DamageOnce(damage + "; a new key was made");
            return fresh;
        }

        /// <summary>The entries of the secrets file; <paramref name="damaged"/> counts the lines that are no entry.</summary>
        Dictionary<string, string> ReadEntries() => ReadEntries(out _);

        Dictionary<string, string> ReadEntries(out int damaged)
        {
            damaged = 0;
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(SecretsFile)) return d;
            foreach (var line in File.ReadAllLines(SecretsFile, Encoding.ASCII))
            {
                if (line.Length == 0) continue;
                var parts = line.Split(' ', 2);
                if (parts.Length != 2) { damaged++; continue; }
                try { d[Encoding.UTF8.GetString(Convert.FromBase64String(parts[0]))] = parts[1]; }
                catch (FormatException) { damaged++; }
            }
            return d;
        }

        /// <summary>
        /// Rewrites the secrets file with <paramref name="entries"/> and makes the key file private; the
        /// <paramref name="damaged"/> lines of the secrets file that were no entry are forgotten (and logged once).
        /// </summary>
        void WriteEntries(Dictionary<string, string> entries, int damaged)
        {
            var text = string.Concat(entries.Select(e => Convert.ToBase64String(Encoding.UTF8.GetBytes(e.Key)) + " " + e.Value + "\n"));
            UserFile.Write(SecretsFile, Encoding.ASCII.GetBytes(text), ownerOnly: true);
            // a key file left readable by others (an earlier version, a copy by hand) is narrowed with it
            if (!UserFile.MakePrivate(KeyFile)) HostLog.Warn("the login key file could not be made private");
            if (damaged > 0) DamageOnce($"the stored-password file had {damaged} damaged line(s); they were forgotten");
        }

        readonly HashSet<string> damageLogged = new HashSet<string>();

        /// <summary>Logs a kind of damage once (what was wrong, never what the file held).</summary>
        void DamageOnce(string text)
        {
            lock (damageLogged) if (!damageLogged.Add(text)) return;
            HostLog.Warn(text);
        }
    }

    /// <summary>
    /// The saved login: the user name in "usermsg.txt" (UTF-8, mode 600), the password in the protected store
    /// under that name. A file of the earlier form "name|password" is read once: the password moves into the
    /// store and, once it is there, the file is rewritten with the name alone.
    /// </summary>
    public sealed class SavedLogin
    {
        public const string FileName = "usermsg.txt";
        public readonly string path;
        public readonly ICredentialStore store;

        public SavedLogin(string path, ICredentialStore store) { this.path = path; this.store = store; }

        public bool Exists => File.Exists(path);

        public bool TryRead(out string user, out string password)
        {
            user = password = null;
            string text;
            try
            {
                if (!File.Exists(path)) return false;
                text = File.ReadAllText(path, Encoding.UTF8).TrimEnd('\r', '\n');
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the saved login could not be read: " + e.GetType().Name);
                return false;
            }
            int bar = text.IndexOf('|');
            if (bar >= 0)
            {
                user = text.Substring(0, bar);
                password = text.Substring(bar + 1);
                // the file keeps the password until the store holds it, so a failed move loses nothing
                if (store.Save(user, password)) WriteName(user);
                else HostLog.Warn("the saved password could not be moved into the protected store");
                return user.Length > 0;
            }
            user = text;
            if (user.Length == 0) return false;
            password = store.Load(user);
            return password != null;
        }

        public void Save(string user, string password)
        {
            if (TryReadName(out var old) && old != user) store.Delete(old);
            if (!store.Save(user, password)) HostLog.Warn("the password of the saved login could not be stored");
            WriteName(user);
        }

        public void Delete()
        {
            if (TryReadName(out var old)) store.Delete(old);
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                HostLog.Warn("the saved login could not be deleted: " + e.GetType().Name);
            }
        }

        bool TryReadName(out string user)
        {
            user = null;
            try
            {
                if (!File.Exists(path)) return false;
                var text = File.ReadAllText(path, Encoding.UTF8).TrimEnd('\r', '\n');
                int bar = text.IndexOf('|');
                user = bar >= 0 ? text.Substring(0, bar) : text;
                return user.Length > 0;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return false; }
        }

        void WriteName(string user)
        {
            try
            {
                UserFile.WriteText(path, user, ownerOnly: true);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                SaveTrouble.Report("the saved login", e);
            }
        }
    }
}
