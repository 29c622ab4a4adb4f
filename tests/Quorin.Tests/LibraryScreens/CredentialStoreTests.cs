/*
 * Tests where a saved password ends up: in the system's secret store by way of the secret-tool
 * command, or in a key file and a secrets file of the app's own. SecretToolStore runs against a
 * shell script put first on the PATH, and FileCredentialStore against files in a temporary folder
 * that the tests read, swap, damage and delete between calls. FallbackCredentialStore joins a
 * first store with the files, and SavedLogin sits on top with the login file. Answering plays a
 * first store that accepts or refuses every save.
 */
using Quorin.Host;
using Quorin.Library;
using Quorin.Tests.Support;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The saved password's stores: the Secret Service through secret-tool (a stand-in script here) and the protected files.</summary>
    [Collection("static state")]
    public class CredentialStoreTests : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "quorin-cred-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Both variables belong to the whole process. They are read before a test changes them and
        /// put back in Dispose, which also removes a variable that was unset, since its saved value
        /// is null.
        /// </summary>
        readonly string savedPath = Environment.GetEnvironmentVariable("PATH");
        readonly string savedBus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

        public CredentialStoreTests() => Directory.CreateDirectory(dir);

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("PATH", savedPath);
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", savedBus);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        /// <summary>A secret-tool that keeps each secret in a file named by the user attribute and logs its arguments.</summary>
        string FakeSecretTool()
        {
            var bin = Path.Combine(dir, "bin");
            var vault = Path.Combine(dir, "vault");
            Directory.CreateDirectory(bin);
            Directory.CreateDirectory(vault);
            var script = Path.Combine(bin, "secret-tool");
            // The arguments are logged before the shift drops any, so the log holds whole command
            // lines. The loop takes the word after "user" as the name, and base64 turns a name
            // like 琴童 into plain ASCII for the file. A store reads the secret from standard input,
            // and a lookup that finds no file exits with 1.
            File.WriteAllText(script, "#!/bin/sh\n" +
                $"echo \"$@\" >> '{dir}/args.log'\n" +
                "cmd=$1; shift\n" +
                "user=''; while [ $# -gt 0 ]; do if [ \"$1\" = user ]; then user=$2; fi; shift; done\n" +
                $"f='{vault}'/$(echo \"$user\" | base64)\n" +
                "case $cmd in\n" +
                "  store) cat > \"$f\" ;;\n" +
                "  lookup) [ -f \"$f\" ] && cat \"$f\" || exit 1 ;;\n" +
                "  clear) rm -f \"$f\" ;;\n" +
                "esac\n");
            // A file written by WriteAllText has no execute permission, and without it the script
            // could not be started by name.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return bin;
        }

        [Fact]
        public void With_a_session_bus_the_password_goes_to_secret_tool_on_its_standard_input()
        {
            var bin = FakeSecretTool();
            // Put in front so that the script is found before an installed secret-tool; the old
            // path stays behind it because the script itself needs sh, cat and base64.
            Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + savedPath);
            // The bus address only has to be set for the store to count as available; the script
            // never connects to it.
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", "unix:path=/nonexistent");
            Assert.True(SecretToolStore.Available());
            var store = new SecretToolStore();
            Assert.True(store.Save("琴童", "pa ss|wörd"));
            Assert.Equal("pa ss|wörd", store.Load("琴童"));
            store.Delete("琴童");
            Assert.Null(store.Load("琴童"));
            // Command lines can be read by other processes, so the password must go by standard
            // input. The log has the arguments of every call above, and a part of the password in
            // it would mean it was passed as one.
            Assert.DoesNotContain("wörd", File.ReadAllText(Path.Combine(dir, "args.log")));
        }

        [Fact]
        public void Without_a_session_bus_the_files_are_used_and_a_new_key_forgets_old_entries()
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
            Assert.False(SecretToolStore.Available());
            var store = new FileCredentialStore(dir);
            Assert.True(store.Save("a", "first1"));
            Assert.True(store.Save("b", "second2"));
            Assert.True(store.Save("a", "third3"));
            Assert.Equal("third3", store.Load("a"));
            // A new instance has nothing in memory, so this answer has to come from the disk.
            Assert.Equal("second2", new FileCredentialStore(dir).Load("b"));
            // an entry moved to another name does not decrypt (the name is bound to it)
            var lines = File.ReadAllLines(store.SecretsFile);
            // Splits each line at its first space into the name part and the rest, then pairs each
            // name with the other's rest. Both lines stay well formed, so only the binding to the
            // name can make the load fail.
            var swapped = lines.Select(l => l.Split(' ', 2)).ToArray();
            File.WriteAllLines(store.SecretsFile, new[] { swapped[0][0] + " " + swapped[1][1], swapped[1][0] + " " + swapped[0][1] });
            Assert.Null(store.Load("a"));
            File.Delete(store.KeyFile);
            // With the key file gone this save makes a new key. The entry for b was sealed with
            // the old one and now loads as null, while c, sealed with the new one, can be read.
            Assert.True(store.Save("c", "fourth4"));
            Assert.Null(store.Load("b"));
            Assert.Equal("fourth4", store.Load("c"));
        }

        [Fact]
        public void A_failing_secret_service_falls_back_to_the_files()
        {
            var files = new FileCredentialStore(dir);
            var store = new FallbackCredentialStore(new Answering(saves: false), files);
            Assert.True(store.Save("u", "secret9"));
            Assert.Equal("secret9", store.Load("u"));
            store.Delete("u");
            // Asks the file store directly, since a null from the fallback store would not show
            // that the entry itself was removed.
            Assert.Null(files.Load("u"));
        }

        /// <summary>
        /// These are the modes 0600 and 0644 in octal: the owner alone may read and write, or
        /// everyone may read as well.
        /// </summary>
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode Shared = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

        [Fact]
        public void Every_login_file_is_private_and_one_found_readable_by_others_is_narrowed_at_the_next_save()
        {
            var store = new FileCredentialStore(dir);
            var login = new SavedLogin(Path.Combine(dir, SavedLogin.FileName), store);
            string[] files = { login.path, store.KeyFile, store.SecretsFile };

            login.Save("琴童", "first1");
            Assert.All(files, f => Assert.Equal(Private, File.GetUnixFileMode(f)));

            // files left readable by others (an earlier version, a copy by hand) stay readable until the next save
            foreach (var f in files) File.SetUnixFileMode(f, Shared);
            Assert.Equal("first1", store.Load("琴童"));
            login.Save("琴童", "second2");
            Assert.All(files, f => Assert.Equal(Private, File.GetUnixFileMode(f)));
            Assert.Equal("second2", store.Load("琴童"));

            // the Secret Service taking the password clears it from the files: that rewrite narrows them too
            foreach (var f in files) File.SetUnixFileMode(f, Shared);
            new FallbackCredentialStore(new Answering(saves: true), store).Save("琴童", "third3");
            // The login file is left out because this save goes to the stores directly and not
            // through SavedLogin, so nothing rewrites that file.
            Assert.All(new[] { store.KeyFile, store.SecretsFile }, f => Assert.Equal(Private, File.GetUnixFileMode(f)));
        }



        /// <summary>Ways the files of the store get damaged, and the words the log says once when what they held is forgotten.</summary>
        public static IEnumerable<object[]> Damage() => new[]
        {
            new object[] { "short key", "the login key file was damaged (5 bytes, not 32); a new key was made and the stored passwords were forgotten" },
            new object[] { "no key", "the login key file was missing; a new key was made and the stored passwords were forgotten" },
            new object[] { "bad line", "the stored-password file had 1 damaged line(s); they were forgotten" },
            new object[] { "bad entry", "a stored password does not match the login key (damaged); it is forgotten until the next login" },
        };

        [Theory]
        [MemberData(nameof(Damage))]
        public void Damaged_login_files_that_are_forgotten_are_logged_once_without_what_they_held(string damage, string said)
        {
            var store = new FileCredentialStore(dir);
            Assert.True(store.Save("a", "first1"));
            // Its five characters are the "5 bytes" of the short-key message, so a marker of
            // another length needs that text changed. It also serves to show that the log does not
            // repeat a damaged file's content.
            const string Marker = "KEY42";
            switch (damage)
            {
                case "short key": File.WriteAllText(store.KeyFile, Marker); break;
                case "no key": File.Delete(store.KeyFile); break;
                case "bad line": File.AppendAllText(store.SecretsFile, Marker + "-no-entry\n"); break;
                case "bad entry":
                    // Only one entry has been saved, so splitting the whole file at spaces gives
                    // that entry's three fields, the last being the sealed password in base64.
                    var parts = File.ReadAllText(store.SecretsFile).TrimEnd('\n').Split(' ');
                    var sealedBytes = Convert.FromBase64String(parts[2]);
                    // Flipping one bit keeps the length and gives valid base64 again, so the line
                    // still parses and fails only when it is decrypted. That is what separates
                    // this case from "bad line".
                    sealedBytes[0] ^= 1;
                    File.WriteAllText(store.SecretsFile, parts[0] + " " + parts[1] + " " + Convert.ToBase64String(sealedBytes) + "\n");
                    break;
            }
            long before = HostLog.Written;
            // Two rounds of load and save, so that a message repeated on later use would be
            // counted twice. What the load returns depends on the kind of damage and is checked
            // only at the end.
            for (int i = 0; i < 2; i++)
            {
                store.Load("a");
                Assert.True(store.Save("b", "other" + i));
            }
            var lines = HostLog.Since(before);
            Assert.Single(lines, l => l.EndsWith(said));
            Assert.DoesNotContain(lines, l => l.Contains(Marker) || l.Contains("first1"));
            Assert.Equal("other1", store.Load("b"));
            // The bad line was added after a's entry and only that line is dropped, so here a's
            // password must survive.
            if (damage == "bad line") Assert.Equal("first1", store.Load("a"));
        }

        [Fact]
        public void A_saved_login_of_the_earlier_form_keeps_its_password_while_no_store_takes_it()
        {
            var path = Path.Combine(dir, SavedLogin.FileName);
            File.WriteAllText(path, "旧版|oldpass99");
            var login = new SavedLogin(path, new Answering(saves: false));
            Assert.True(login.TryRead(out var user, out var password));
            Assert.Equal(("旧版", "oldpass99"), (user, password));
            // The refused save must leave the old "name|password" line as it was, because this
            // file is the only place that still holds the password.
            Assert.Equal("旧版|oldpass99", File.ReadAllText(path));
        }

        /// <summary>A store that keeps nothing and answers every save with the same word.</summary>
        sealed class Answering(bool saves) : ICredentialStore
        {
            public bool Save(string user, string password) => saves;
            public string Load(string user) => null;
            public void Delete(string user) { }
        }
    }
}
