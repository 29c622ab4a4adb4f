using Quorin.Core;
using Quorin.Host;

namespace Quorin.Keyboard
{
    /// <summary>
    /// Writes keyboard commands one at a time, each followed by its pause (10 ms, 100 ms after a rhythm command),
    /// without blocking the frame loop.
    ///
    /// Why queued main-thread steps and not a worker thread that sleeps: the host bridge's send is main-thread
    /// only (on the phone it is a call into the Android activity; on the desktop it writes to the keyboard link,
    /// whose writers are not synchronised). So the commands wait in a <see cref="TimedSequence"/> that the frame
    /// loop pumps; each write happens on the main thread and the next one only when its pause has passed. The
    /// price is that a pause is rounded up to the next frame (about 17 ms at 60 frames per second): commands are
    /// never closer than their pause, only sometimes further apart.
    ///
    /// A command that cannot be written (the link is gone) ends the run: the user is told once with the
    /// disconnect message and the commands queued after it are dropped.
    /// </summary>
    public sealed class PresetSender
    {
        static PresetSender shared;
        static readonly object sharedLock = new object();

        /// <summary>The sender the screens use; registered with the frame loop when first used.</summary>
        public static PresetSender Shared
        {
            get
            {
                lock (sharedLock)
                {
                    if (shared == null)
                    {
                        shared = new PresetSender();
                        FrameSteps.AddUpdate(shared.Pump);
                    }
                    return shared;
                }
            }
        }

        readonly TimedSequence sequence;
        readonly Action<byte[]> write;
        readonly Action<string> message;

        /// <param name="write">where a command goes (throws when it cannot be written); the host bridge's send by default</param>
        /// <param name="clock">seconds on a monotonic clock; the wall clock by default</param>
        /// <param name="message">the user's dialog by default</param>
        public PresetSender(Action<byte[]> write = null, Func<double> clock = null, Action<string> message = null)
        {
            this.write = write ?? LinkWrite.ThroughHost;
            this.message = message ?? (t => InterfaceSound.DialogMessage(t, "确定"));
            sequence = new TimedSequence(clock);
        }

        /// <summary>Commands not written yet.</summary>
        public int Pending => sequence.Pending;

        /// <summary>Queues a command (copied) and the pause in milliseconds that follows it.</summary>
        public void Send(byte[] command, int pauseMs)
        {
            var b = (byte[])command.Clone();
            sequence.Add(() =>
            {
                try
                {
                    write(b);
                    return true;
                }
                catch (Exception e)
                {
                    HostLog.Warn("keyboard command not written: " + e.Message + "; " + sequence.Pending + " queued after it dropped");
                    message(RhythmUpload.DisconnectedText);
                    return false;
                }
            }, pauseMs / 1000.0);
        }

        /// <summary>Queues a command with its own pause (100 ms for the rhythm group, 10 ms otherwise).</summary>
        public void Send(byte[] command) => Send(command, PresetCommand.PauseAfter(command));

        /// <summary>Writes the commands that are due (main thread, once per frame).</summary>
        public void Pump() => sequence.Pump();

        /// <summary>Drops the shared sender (tests).</summary>
        public static void ResetForTests()
        {
            lock (sharedLock)
            {
                if (shared != null) FrameSteps.RemoveUpdate(shared.Pump);
                shared = null;
            }
        }
    }
}
