using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Render
{
    public static partial class ScoreCamera
    {
        /// <summary>Depth of lines and glyphs under the score camera (all score lines have depth 0 before).</summary>
        public const float ScoreDepth = 101f;
        static bool resizeHooked;

        static int W => Screen.width;
        static int H => Screen.height;

        /// <summary>Creates the score camera when it does not exist yet; false when it cannot be made.</summary>
        public static bool EnsureCamera()
        {
            zDist = ScoreDepth;
            if (cam != null && !cam.removed && SceneObject.IsAlive(cam.gameObject)) return true;
            var o = new SceneObject("ScoreCamera") { localPosition = new Vector3(W / 2 - 0.5f, H / 2 - 0.5f, 0) };
            cam = o.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = H / 2;
            cam.nearClipPlane = 0.9f;
            cam.farClipPlane = 101.1f;
            cam.cullingMask = -1;
            // The app's main camera, or else the first camera of the scene, draws before the score.
            var main = Camera.main ?? Camera.allCameras.Where(c => c != cam).OrderBy(c => c.depth).FirstOrDefault();
            if (main != null)
            {
                cam.depth = main.depth + 1;
                cam.clearFlags = CameraClearFlags.Depth;
                cam.backgroundColor = main.backgroundColor;
                main.cullingMask &= ~(1 << Layers.Score);
            }
            else
            {
                // Alone on the screen (tools): the camera paints the backdrop itself.
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = Cream;
            }
            if (!resizeHooked) { resizeHooked = true; Screen.Resized += OnResized; }
            return true;
        }

        static void OnResized()
        {
            SetCameraSize(ScenePublicVar.allstaff, 4 * (H / 2) - 1120, null);
            if (cam == null || ScenePublicVar.allstaff || OveData.StaffSpace <= 0) return;
            // A one-line score stays laid out for the screen it was loaded on (its staff centre at three
            // quarters of that height): after the screen turns, the view moves by the difference so the score
            // stays where a load on this screen would have put it, and not out of sight.
            var p = CamObj.localPosition;
            float shift = OveData.StaffCenter - OveReaderCore.StaffCenterFor(OveData.StaffSpace, H);
            CamObj.localPosition = new Vector3(p.X, p.Y + shift, p.Z);
        }

        static SceneObject CamObj => cam.gameObject;
        static float HalfHeight { get => cam.orthographicSize; set => cam.orthographicSize = value; }

        /// <summary>Pixels at the top and the bottom of the window that controls take over the page layout.</summary>
        static float pageTop, pageBottom;

        /// <summary>
        /// The page layout is drawn between the controls over it: the camera's view is the band from
        /// <paramref name="topPx"/> below the window's top to <paramref name="bottomPx"/> above its bottom, one
        /// page wide. A change sizes a page camera again, keeping the top of what it shows.
        /// </summary>
        public static void SetPageInsets(float topPx, float bottomPx)
        {
            topPx = Math.Clamp(topPx, 0, H / 3f);
            bottomPx = Math.Clamp(bottomPx, 0, H / 3f);
            if (topPx == pageTop && bottomPx == pageBottom) return;
            pageTop = topPx; pageBottom = bottomPx;
            if (cam == null || !ScenePublicVar.allstaff) return;
            var p = CamObj.localPosition;
            float top = p.Y + HalfHeight;
            SizePageView();
            CamObj.localPosition = new Vector3(p.X, top - HalfHeight, p.Z);
        }

        static void SizePageView()
        {
            float vh = Math.Max(1, H - pageTop - pageBottom);
            cam.rect = new Vector4(0, pageBottom / H, 1, vh / H);
            // the whole window: the layout's integer half-height; a band between controls: exactly one page wide
            HalfHeight = pageTop == 0 && pageBottom == 0 ? H * ScenePublicVar.widthByMe / (2 * W) : vh * ScenePublicVar.widthByMe / (2f * W);
        }

        /// <summary>Headroom above a page's first staff in the view: its measure numbers and key label.</summary>
        public const float PageHeadroom = 90;

        /// <summary>Puts the top of the view <see cref="PageHeadroom"/> above the first staff of the page whose top line is at upY.</summary>
        public static void ShowPageTop(float upY)
        {
            if (cam == null) return;
            MoveCamera9(upY + PageHeadroom - HalfHeight);
        }

        /// <summary>Sizes the camera for the page layout (one page wide) or the one-line layout, then zooms by the amount.</summary>
        public static void SetCameraSize(bool Allstaff, float iphone, List<float[]> myline)
        {
            if (cam == null) return;
            if (Allstaff)
            {
                SizePageView();
                CamObj.localPosition = new Vector3(W / 2 - 0.5f, H / 2 - 0.5f, 0);
                return;
            }
            cam.rect = new Vector4(0, 0, 1, 1);
            HalfHeight = H / 2;
            CamObj.localPosition = new Vector3(W / 2 - 0.5f, H / 2 - 0.5f - 10, 0);
            SetCamera2(iphone);
        }

        /// <summary>Shrinks the half-height by camSize / 4 (within 240 and H), keeping the view's left edge.</summary>
        public static void SetCamera2(float camSize)
        {
            float o1 = HalfHeight;
            float o2 = o1 - camSize / 4f;
            if (o2 > H) o2 = H;
            else if (o2 < 240) o2 = 240;
            HalfHeight = o2;
            var p = CamObj.localPosition;
            float w = W, h = H;
            p.X += -(2 * o1 * w / h - 2 * o2 * w / h) / 2;
            p.Y += (o1 - o2) * 9f / 16f;
            CamObj.localPosition = p;
        }

        /// <summary>Full and half width estimates of the one-line view: vw = ((2·o + 1)·W) div H + 2.</summary>
        public static (int vw, int vh) WidthEstimate()
        {
            int o = (int)HalfHeight;
            int vw = (2 * o + 1) * W / H + 2;
            return (vw, vw / 2);
        }

        /// <summary>Centre x of the follow group of a page.</summary>
        public static int PageGroupCenter(int page)
        {
            int n = ScenePublicVar.oneScreenPage, wb = ScenePublicVar.widthByMe;
            int g = (page + n) / n; // ceil((page + 1) / n)
            return g * n * wb - n * wb / 2;
        }

        static float PageY(float y, int track)
        {
            float o = HalfHeight, cy = CamObj.localPosition.Y;
            if (y < cy - o + 80 || y > cy + o - 80) return track == 0 ? y + 150 - o : y + 280 - o;
            return cy;
        }

        /// <summary>Follows a played note of track 0 or 1.</summary>
        public static int MoveCamera(int track, float x, float y, bool ALLstaff, List<float[]> myline, int screenON, int page)
        {
            if (track > 1 || cam == null) return 0;
            var p = CamObj.localPosition;
            if (!ALLstaff)
            {
                var (_, vh) = WidthEstimate();
                if (x > p.X + vh - 50) CamObj.localPosition = new Vector3(x + vh - 50, p.Y, p.Z);
                return 0;
            }
            CamObj.localPosition = new Vector3(PageGroupCenter(page), PageY(y, track), p.Z);
            return 0;
        }

        /// <summary>Puts the camera at a score position (start of the score or after a jump).</summary>
        public static int MoveCamera2(float camX, float y, int track, bool ALLstaff, List<float[]> myline, int screenON, int page, bool isDOLocalMove)
        {
            if (track > 1 || cam == null) return 0;
            var p = CamObj.localPosition;
            if (!ALLstaff)
            {
                var (vw, vh) = WidthEstimate();
                if (camX > p.X + vh - 50) p.X = camX + vh - 50;
                else if (camX < p.X - vh + 50) p.X = camX > vw ? camX - vh + 50 : vh;
                CamObj.localPosition = p;
                return 0;
            }
            float tx = PageGroupCenter(page);
            float ny = p.X > tx ? p.Y : PageY(y, track);
            var target = new Vector3(tx, ny, p.Z);
            if (isDOLocalMove) Tween.LocalMove(CamObj, target, 0.15f);
            else CamObj.localPosition = target;
            return 0;
        }

        /// <summary>Vertical drag in the page layout, within y 0 to 1400.</summary>
        public static void MoveCamera4(float newY)
        {
            if (cam == null) return; // nothing to move before the first score is drawn
            var p = CamObj.localPosition;
            float t = Math.Clamp(p.Y + newY, 0, 1400);
            Tween.LocalMove(CamObj, new Vector3(p.X, t, p.Z), 0.15f);
        }

        /// <summary>Page swipe: one page width right or left.</summary>
        public static void MoveCamera5(bool right)
        {
            if (cam == null) return; // nothing to move before the first score is drawn
            var p = CamObj.localPosition;
            Tween.LocalMove(CamObj, new Vector3(p.X + (right ? ScenePublicVar.widthByMe : -ScenePublicVar.widthByMe), p.Y, p.Z), 0.15f);
        }

        /// <summary>Horizontal drag in the one-line layout.</summary>
        public static void MoveCamera8(float newX)
        {
            if (cam == null) return; // nothing to move before the first score is drawn
            var p = CamObj.localPosition;
            CamObj.localPosition = new Vector3(p.X + newX, p.Y, p.Z);
        }

        public static void MoveCamera9(float newY)
        {
            if (cam == null) return; // nothing to move before the first score is drawn
            var p = CamObj.localPosition;
            CamObj.localPosition = new Vector3(p.X, newY, p.Z);
        }

        public static Vector3 GetCamPosX() => cam == null ? Vector3.Zero : CamObj.localPosition;

        /// <summary>The world point of a screen point whose y is measured from the top (raylib's mouse); callers use x.</summary>
        public static Vector3 GetScreenToWorldPoint(float x, float y) => cam == null ? new Vector3(x, H - y, zDist) : cam.ScreenToWorldPoint(new Vector3(x, H - y, zDist));

        /// <summary>Shows (true) or hides (false) the whole drawn score.</summary>
        public static void CamSee(bool on)
        {
            if (cam == null) return;
            cam.cullingMask = on ? -1 : 0;
        }
    }
}
