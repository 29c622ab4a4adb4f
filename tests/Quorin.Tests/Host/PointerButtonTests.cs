using System.Numerics;
using Quorin.Host.Desktop;

namespace Quorin.Tests.Host
{
    /// <summary>
    /// The button's events as they came become one change per frame: every click is a press in one frame and
    /// a release in a later one, however many came within one frame; a release without its press is dropped.
    /// </summary>
    [Collection("static state")]
    public class PointerButtonTests : IDisposable
    {
        public PointerButtonTests() => PointerButton.Reset();
        public void Dispose() => PointerButton.Reset();

        [Theory]
        [InlineData("PR", "P R -")]            // a click within one frame
        [InlineData("PRPR", "P R P R -")]      // a double click within one frame
        [InlineData("R", "-")]                 // pressed elsewhere, released over the window
        [InlineData("PPR", "P R -")]           // a second press while held changes nothing
        [InlineData("P", "P D D")]             // held
        public void Events_within_one_frame_become_one_change_per_frame(string events, string frames)
        {
            PointerButton.UseEvents(true);
            int x = 0;
            foreach (var e in events) PointerButton.Event(e == 'P', new Vector2(++x, 7));
            var seen = new List<string>();
            foreach (var _ in frames.Split(' '))
            {
                PointerButton.NextFrame();
                seen.Add(PointerButton.Pressed ? "P" : PointerButton.Released ? "R" : PointerButton.Down ? "D" : "-");
                if (PointerButton.Pressed || PointerButton.Released) Assert.Equal(7, PointerButton.Position.Y);
            }
            Assert.Equal(frames, string.Join(" ", seen));
        }
    }
}
