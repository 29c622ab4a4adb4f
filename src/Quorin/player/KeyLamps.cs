using System.Numerics;
using Quorin.Host.Scene;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// The light of a lit key, drawn once more above the hand models: a flat copy of the key's visible top in
    /// the light's colour, partly see-through, so a hand over the key never hides that it is lit and still reads
    /// under the light. A white key's copy is its front and the strip between its black neighbours; a black
    /// key's copy is its top as the view shapes it. The copies live under "keylamps" beside the key models (the
    /// waterfall copies key models, never these).
    /// </summary>
    public static class KeyLamps
    {
        public const string HolderName = "keylamps";
        /// <summary>Height of the copies: above the hands (their roots ride 0.035 over the keys).</summary>
        public const float Height = 0.3f;
        public const float Opacity = 0.7f;
        /// <summary>After the keys, the hands and the waterfall bars, which they blend over.</summary>
        public const int SortingOrder = 4;
        const float Thin = 0.0005f;

        /// <summary>Front of a white key: what the black keys leave of it across its whole width.</summary>
        static float FrontLength => PlayerScene.WhiteKeyLength - PlayerScene.BlackKeyLength;
        static float BlackWidth => PlayerScene.BlackKeyBodyWidth;
        /// <summary>What a white key's model leaves free at each side of its pitch.</summary>
        static float WhiteSideGap => (PlayerScene.WhiteKeyWidth - PlayerScene.WhiteKeyBodyWidth) / 2;

        /// <summary>Makes the hidden copy of every key 21 … 108 under the keyboard (kept when it exists).</summary>
        public static SceneObject Build(SceneObject board)
        {
            var holder = board.FindChild(HolderName) ?? new SceneObject(HolderName, board);
            holder.layer = PlayerScene.PlayLayer;
            for (int n = MusicPlay.LowestKey; n <= MusicPlay.HighestKey; n++)
            {
                if (holder.FindChild("lamp" + n) != null) continue;
                var lamp = new SceneObject("lamp" + n, holder) { layer = PlayerScene.PlayLayer };
                if (MusicPlay.IsBlackKey(n)) Part(lamp, "top");
                else
                {
                    float w = PlayerScene.WhiteKeyWidth, cx = PlayerScene.KeyCenterX(n), near = PlayerScene.KeyboardNearZ;
                    var front = Part(lamp, "front");
                    front.localPosition = new Vector3(cx, Height, near + FrontLength / 2);
                    ((BoxRenderer)front.renderer).size = new Vector3(PlayerScene.WhiteKeyBodyWidth, Thin, FrontLength);
                    float left = cx - w / 2 + (MusicPlay.IsBlackKey(n - 1) ? BlackWidth / 2 : WhiteSideGap);
                    float right = cx + w / 2 - (MusicPlay.IsBlackKey(n + 1) ? BlackWidth / 2 : WhiteSideGap);
                    var back = Part(lamp, "back");
                    back.localPosition = new Vector3((left + right) / 2, Height, near + FrontLength + PlayerScene.BlackKeyLength / 2);
                    ((BoxRenderer)back.renderer).size = new Vector3(right - left, Thin, PlayerScene.BlackKeyLength);
                }
                lamp.SetActive(false);
            }
            return holder;
        }

        static SceneObject Part(SceneObject lamp, string name)
        {
            var o = new SceneObject(name, lamp) { layer = PlayerScene.PlayLayer };
            o.renderer = new BoxRenderer { sortingOrder = SortingOrder };
            return o;
        }

        /// <summary>The copies under the holder by MIDI note (null where there is none), found once.</summary>
        public static SceneObject[] ByNote(SceneObject holder)
        {
            var lamps = new SceneObject[128];
            if (holder != null)
                for (int n = MusicPlay.LowestKey; n <= MusicPlay.HighestKey; n++) lamps[n] = holder.FindChild("lamp" + n);
            return lamps;
        }

        /// <summary>Shows the copy of a key in a light's colour, or hides it for the key's rest colour.</summary>
        public static void Show(SceneObject lamp, SceneObject key, int note, Color color)
        {
            if (lamp == null) return;
            bool lit = !color.Equals(MusicPlay.RestColor(note));
            lamp.SetActive(lit);
            if (!lit) return;
            var shown = new Color(color.R, color.G, color.B, (byte)(Opacity * 255));
            foreach (var part in lamp.children) part.renderer.color = shown;
            if (!MusicPlay.IsBlackKey(note) || key == null) return;
            // a black key follows its model, which the zoomed view shortens
            var (near, far) = Waterfall.DepthExtent(key);
            var top = lamp.children[0];
            top.localPosition = new Vector3(key.position.X, Height, (near + far) / 2);
            ((BoxRenderer)top.renderer).size = new Vector3(BlackWidth, Thin, far - near);
        }
    }
}
