using Quorin.Host;

namespace Quorin.Tests.UserFiles
{
    /// <summary>
    /// What the user reads when a save fails: the app's own text for the cause, never the runtime's English
    /// reason nor the name of the hidden temporary file.
    /// </summary>
    public class SaveMessageTests
    {
        /// <summary>A write to a device that is always full, as the runtime reports it.</summary>
        static Exception RealFullDisk()
        {
            try
            {
                using var f = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                f.Write(new byte[4096]);
                f.Flush(flushToDisk: true);
                return null;
            }
            catch (IOException e) { return e; }
        }

        public static IEnumerable<object[]> Causes()
        {
            const string temp = "/data/.练习.41812225.part";
            yield return new object[] { "quota used up", new IOException($"Disk quota exceeded : '{temp}'", 122), SaveTrouble.DiskFullText };
            yield return new object[] { "full disk", new IOException($"No space left on device : '{temp}'", 28), SaveTrouble.DiskFullText };
            yield return new object[] { "full disk on Windows", new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), SaveTrouble.DiskFullText };
            yield return new object[] { "no permission", new UnauthorizedAccessException($"Access to the path '{temp}' is denied."), SaveTrouble.NoPermissionText };
            yield return new object[] { "read-only disk", new IOException($"Read-only file system : '{temp}'", 30), SaveTrouble.NoPermissionText };
            yield return new object[] { "disk error", new IOException($"Input/output error : '{temp}'", 5), SaveTrouble.OtherFailureText };
            yield return new object[] { "no code", new IOException("something else"), SaveTrouble.OtherFailureText };
        }

        [Theory]
        [MemberData(nameof(Causes))]
        public void A_failed_save_is_told_by_its_cause_in_the_apps_own_words(string why, Exception e, string expected)
        {
            var text = SaveTrouble.FailedMessage(e);
            Assert.True(expected == text, why + ": " + text);
            Assert.StartsWith(SaveTrouble.FailedText, text);
            Assert.DoesNotContain(".part", text);
            Assert.DoesNotMatch("[A-Za-z]", text);
        }

        [FullDeviceFact]
        public void A_write_to_a_full_device_is_told_as_a_full_disk()
        {
            var e = RealFullDisk();
            Assert.NotNull(e);
            Assert.Equal(SaveTrouble.DiskFullText, SaveTrouble.FailedMessage(e));
        }
    }

    /// <summary>A test that writes to /dev/full (a device that is always full); skipped where there is none.</summary>
    public sealed class FullDeviceFactAttribute : FactAttribute
    {
        public FullDeviceFactAttribute()
        {
            if (!File.Exists("/dev/full")) Skip = "no /dev/full on this system";
        }
    }
}
