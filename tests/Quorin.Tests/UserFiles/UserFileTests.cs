/*
 * Runs UserFile against real files and checks the content, the Unix mode and what is left in the
 * folder. xUnit builds a new instance for each test, so each gets its own GUID-named folder path
 * under the temp path, and Dispose removes it afterwards. The folder is not created up front: a
 * test makes it, or leaves that to UserFile.
 */
using Quorin.Core;

namespace Quorin.Tests.UserFiles
{
    /// <summary>The one writer of user files: what a replacement keeps of the old file, and what a private file becomes.</summary>
    public class UserFileTests : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "quorin-userfile-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // The free-space test never creates the folder, and Directory.Delete throws on a
            // missing one.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }

        /// <summary>
        /// Octal 0600; GroupShared adds 0060, giving 0660.
        /// </summary>
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode GroupShared = Private | UnixFileMode.GroupRead | UnixFileMode.GroupWrite;

        [Theory]
        [InlineData(false, GroupShared)] // a replaced file keeps the mode the user gave it
        [InlineData(true, Private)]      // a private file is the owner's alone, whatever it was before
        public void A_replaced_file_has_its_new_content_and_the_right_mode(bool ownerOnly, UnixFileMode expected)
        {
            var path = Path.Combine(dir, "sub", "预设");
            UserFile.WriteText(path, "旧");
            // Set explicitly, so the starting mode does not depend on the umask.
            File.SetUnixFileMode(path, GroupShared);
            UserFile.WriteText(path, "新", ownerOnly);
            Assert.Equal("新", File.ReadAllText(path));
            Assert.Equal(expected, File.GetUnixFileMode(path));
            // GetFiles also returns dot files here, so a temporary file left behind would fail
            // this.
            Assert.Equal(new[] { path }, Directory.GetFiles(Path.Combine(dir, "sub")));
        }

        [Fact]
        public void A_folder_under_a_file_cannot_be_written()
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "file");
            File.WriteAllText(file, "");
            // A regular file as parent blocks the folder even for root, which permission bits
            // would not.
            Assert.False(UserFile.CanWrite(Path.Combine(file, "Quorin"), out var reason));
            Assert.NotNull(reason);
            Assert.True(UserFile.CanWrite(Path.Combine(dir, "Quorin"), out _));
            // GetFiles throws on a missing folder, so this also shows that CanWrite created it.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "Quorin")));
        }

        [Fact]
        public void A_save_removes_the_leftovers_of_its_own_file_from_earlier_runs_only()
        {
            var path = Path.Combine(dir, "预设");
            UserFile.WriteText(path, "旧");
            string Leftover(string of, DateTime written)
            {
                // Two calls for one path must give different names, or crashed and inFlight would
                // be the same file.
                var temp = UserFile.TemporaryPath(of);
                File.WriteAllBytes(temp, new byte[] { 1 });
                File.SetLastWriteTimeUtc(temp, written);
                return temp;
            }
            var crashed = Leftover(path, DateTime.UtcNow.AddDays(-1));
            var inFlight = Leftover(path, DateTime.UtcNow);                                 // another save of it, going on now
            // This name begins with the target's whole name, so matching by bare prefix would
            // wrongly delete it.
            var other = Leftover(Path.Combine(dir, "预设2"), DateTime.UtcNow.AddDays(-1));  // not this file's

            UserFile.WriteText(path, "新");
            Assert.Equal("新", File.ReadAllText(path));
            Assert.False(File.Exists(crashed));
            Assert.True(File.Exists(inFlight));
            Assert.True(File.Exists(other));
            Assert.All(new[] { crashed, inFlight, other }, t => Assert.True(UserFile.IsTemporary(t), t));
            Assert.False(UserFile.IsTemporary(path));
        }

        [Fact]
        public void The_free_space_of_a_folder_not_made_yet_is_that_of_the_disk_it_would_be_on()
        {
            long free = UserFile.FreeBytes(Path.Combine(dir, "not", "made"));
            Assert.InRange(free, 1, long.MaxValue - 1);
            // Allows 64 MiB (64 × 1,048,576 bytes) of drift, as other processes may write between
            // the two readings.
            Assert.InRange(Math.Abs(free - UserFile.FreeBytes(Path.GetTempPath())), 0, 64L << 20);
        }
    }
}
