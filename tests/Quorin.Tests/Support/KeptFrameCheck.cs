using Quorin.Host.Desktop;
using Raylib_cs;

namespace Quorin.Tests.Support
{
    /// <summary>
    /// The loop's check of its kept frames (<see cref="DesktopLoop.Options.VerifyKept"/>): every frame the loop
    /// would keep is compared, pixel for pixel, with the last frame it would draw; the frames that differ are
    /// named with where they differ.
    /// </summary>
    public sealed class KeptFrameCheck
    {
        byte[] reference;
        int frame;
        /// <summary>Frames the loop would keep.</summary>
        public int Kept { get; private set; }
        /// <summary>The frames the loop would draw (counted from 1, as the loop runs them).</summary>
        public readonly List<int> Drawn = new List<int>();
        /// <summary>The first kept frames that differ from the frame they keep.</summary>
        public readonly List<string> Stale = new List<string>();

        /// <summary>For <see cref="DesktopLoop.Options.VerifyKept"/>.</summary>
        public void Frame(bool keep)
        {
            frame++;
            var pixels = ScreenCapture.Pixels();
            if (!keep || reference == null) { reference = pixels; Drawn.Add(frame); return; }
            Kept++;
            if (pixels.AsSpan().SequenceEqual(reference)) return;
            int w = Raylib.GetRenderWidth(), differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int i = 0; i + 3 < pixels.Length; i += 4)
            {
                if (pixels[i] == reference[i] && pixels[i + 1] == reference[i + 1] && pixels[i + 2] == reference[i + 2]) continue;
                differing++;
                int x = i / 4 % w, y = i / 4 / w;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
            if (differing > 0 && Stale.Count < 20)
                Stale.Add($"frame {frame} kept frame {Drawn[^1]}: {differing} pixels differ in x {x0}-{x1}, y {y0}-{y1}");
        }

        /// <summary>Fails with the stale frames of the run named <paramref name="what"/>; returns its figures.</summary>
        public string AssertNoneStale(string what)
        {
            Assert.True(Stale.Count == 0, $"{what}: kept frames that differ from the frame they keep:\n" + string.Join("\n", Stale));
            return $"{what}: {Drawn.Count} frames drawn, {Kept} kept";
        }
    }
}
