using System.Numerics;
using Overture;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The falling-notes waterfall: one bar per note-on of the event list, a copy of the note's key model
    /// stretched along the keys' length to the note's duration and placed beyond the keyboard's back edge at
    /// the note's start. The bars lie in the waterfall object's space; the clock moves that object as a whole.
    /// </summary>
    public static class Waterfall
    {
        /// <summary>
        /// Height of the bars: just under the key models, so that a bar reaching the keyboard goes under the
        /// keys (and under the hands) instead of being drawn over them.
        /// </summary>
        public const float BarHeight = -0.02f;
        /// <summary>Opacity of the bars.</summary>
        public const float BarOpacity = 0.3f;

        public static Color BarColor(int track)
        {
            var c = track == 1 ? MusicPlay.LeftHandColor : MusicPlay.RightHandColor;
            return new Color(c.R, c.G, c.B, (byte)(BarOpacity * 255 + 0.5f));
        }

        /// <summary>
        /// Builds the bars under <paramref name="parent"/>: for every note-on with a note number above 0, in
        /// list order, a copy of its key model (found by <paramref name="keyOf"/>; notes without one get no bar).
        /// A note without a duration (the page layouts carry no end times) gets no bar.
        /// </summary>
        public static List<SceneObject> Build(IReadOnlyList<MidEvent> events, Func<int, SceneObject> keyOf, SceneObject parent, float bujing)
        {
            var bars = new List<SceneObject>();
            if (parent == null) return bars;
            for (int i = 0; i < parent.childCount; i++) Scene.Destroy(parent.GetChild(i));
            foreach (var ev in events)
            {
                if (ev.eventType != EventMarks.NoteOn || ev.vaule1 <= 0 || ev.endTime <= ev.startTime) continue;
                var key = keyOf(ev.vaule1);
                if (key == null) continue;
                float length = bujing * (ev.endTime - ev.startTime);
                var (near, far) = DepthExtent(key);
                float depth = far - near;
                if (depth <= 0) continue;
                var bar = key.CloneTree(parent);
                bar.name = "bar" + ev.vaule1;
                bar.localRotation = Quaternion.Identity;
                var s = bar.localScale;
                bar.localScale = new Vector3(s.X, s.Y, length * s.Z / depth);
                // the bar starts where the key model ends, at the note's start
                bar.localPosition = new Vector3(key.position.X, BarHeight, far + length / 2 + bujing * ev.startTime);
                Paint(bar, BarColor(ev.track));
                bars.Add(bar);
            }
            var window = parent.GetComponent<WaterfallWindow>() ?? parent.AddComponent<WaterfallWindow>();
            window.Track(bars);
            return bars;
        }

        /// <summary>The smallest and largest world z of the boxes drawn by an object and its subtree.</summary>
        public static (float near, float far) DepthExtent(SceneObject o)
        {
            float near = float.MaxValue, far = float.MinValue;
            void Visit(SceneObject x)
            {
                if (x.renderer is BoxRenderer b)
                {
                    var m = x.localToWorldMatrix;
                    var h = b.size / 2;
                    for (int k = 0; k < 8; k++)
                    {
                        var corner = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                        float z = Vector3.Transform(corner, m).Z;
                        near = MathF.Min(near, z); far = MathF.Max(far, z);
                    }
                }
                foreach (var c in x.children) Visit(c);
            }
            Visit(o);
            return near > far ? (0, 0) : (near, far);
        }

        static void Paint(SceneObject o, Color c)
        {
            if (o.renderer != null) o.renderer.color = c;
            foreach (var ch in o.children) Paint(ch, c);
        }
    }

    /// <summary>
    /// Shows only the bars that can be seen: from the keyboard's near edge (a bar that has gone past the keys is
    /// hidden) to the top of the play camera's view. Checked once a frame; the bars themselves never move.
    /// </summary>
    public sealed class WaterfallWindow : Component
    {
        readonly List<(SceneObject bar, float near, float far)> bars = new List<(SceneObject, float, float)>();
        /// <summary>The camera whose view bounds the bars (the play camera by default).</summary>
        public Func<Camera> view = () => MusicPlay.musicPlay?.playCam ?? Camera.main;

        public void Track(List<SceneObject> made)
        {
            bars.Clear();
            foreach (var b in made)
            {
                var (near, far) = Waterfall.DepthExtent(b);
                var origin = b.parent?.position.Z ?? 0;
                bars.Add((b, near - origin, far - origin));
            }
        }

        public override void Update()
        {
            var cam = view();
            float top = cam != null && cam.orthographic ? cam.gameObject.position.Z + cam.orthographicSize : float.MaxValue;
            float z = gameObject.position.Z;
            foreach (var (bar, near, far) in bars)
                if (!bar.destroyed) bar.SetActive(far + z >= PlayerScene.KeyboardNearZ && near + z <= top);
        }
    }

    public partial class MusicPlay
    {
        /// <summary>Rebuilds the waterfall and the finger lane for the loaded score.</summary>
        public void BuildWaterfallAndLane()
        {
            var events = OveData.MidiEvList;
            Waterfall.Build(events, n => n >= LowestKey && n <= HighestKey ? keyModels[n] ?? pianoBoard?.FindChild("key" + n) : null, waterfall, bujing);
            FingerPanel.BuildLane(this, events);
        }
    }
}
