using System.Numerics;
using Quorin.Host;
using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>
    /// The page curl: the dragged corner follows the pointer within the page's reach, the fold line is the
    /// perpendicular bisector of the corner and its resting place, and a release either turns the page or lets
    /// it spring back. Geometry is in the book panel's local coordinates, origin at its centre, y up.
    /// </summary>
    public sealed partial class Book
    {
        public const float TweenSeconds = 0.15f;
        public const float TweenStep = 0.025f;
        const float Rad2Deg = 57.29578f;

        /// <summary>The book panel's width and height (the toolkit sets them from the panel's rectangle).</summary>
        public float panelWidth = 1000, panelHeight = 600;
        /// <summary>Sets an image's pivot (the toolkit hooks in here).</summary>
        public Action<SceneObject, Vector2> SetPivot = (o, p) => { };
        /// <summary>Sets an image's size (the toolkit hooks in here).</summary>
        public Action<SceneObject, Vector2> SetSize = (o, s) => { };
        /// <summary>A screen position as a point of the book panel (the toolkit hooks in here); by default the panel is centred on the screen.</summary>
        public Func<Vector2, Vector3> ScreenToBook;
        /// <summary>The pointer's screen position, kept up to date by the toolkit while a page is dragged.</summary>
        public Vector2 pointer;
        /// <summary>
        /// Whether a drag moves and re-parents the eight images. A toolkit that cannot draw rotated, masked
        /// images turns this off: the pages then change when a turn completes.
        /// </summary>
        public bool moveImages = true;
        /// <summary>Reads the pointer each frame and calls the drag and release handlers (the toolkit hooks in here).</summary>
        public Action<Book> PollPointer;
        /// <summary>Draws a turn without moving the images (when <see cref="moveImages"/> is off), from <see cref="c"/> and <see cref="mode"/>.</summary>
        public Action<Book> FlatTurn;

        public float radius1, radius2;
        public Vector3 sb, st, ebr, ebl, c, f;
        public bool pageDragging;
        public FlipMode mode;
        /// <summary>The running tween, null when none.</summary>
        public object currentCoroutine;

        public Vector3 EndBottomLeft => ebl;
        public Vector3 EndBottomRight => ebr;
        public float Height => panelHeight;

        public void CalcCurlCriticalPoints()
        {
            float w = panelWidth, h = panelHeight;
            sb = new Vector3(0, -h / 2, 0);
            ebr = new Vector3(w / 2, -h / 2, 0);
            ebl = new Vector3(-w / 2, -h / 2, 0);
            st = new Vector3(0, h / 2, 0);
            radius1 = Vector3.Distance(sb, ebr);
            radius2 = MathF.Sqrt(w / 2 * (w / 2) + h * h);
        }

        /// <summary>The masks' and shadows' sizes for the panel.</summary>
        void SizeMasks()
        {
            float w = panelWidth, h = panelHeight;
            SetSize(NextPageClip, new Vector2(w / 2, 3 * h));
            SetSize(ClippingPlane, new Vector2(w + h, 3 * h));
            float l = w / 4 + MathF.Sqrt(w / 2 * (w / 2) + h * h);
            SetSize(Shadow, new Vector2(w / 2, l));
            SetPivot(Shadow, new Vector2(1, w / 4 / l));
            SetSize(ShadowLTR, new Vector2(w / 2, l));
            SetPivot(ShadowLTR, new Vector2(0, w / 4 / l));
        }

        /// <summary>A screen position as a book point (z 0).</summary>
        public Vector3 transformPoint(Vector2 screen)
        {
            if (ScreenToBook != null) { var p = ScreenToBook(screen); return new Vector3(p.X, p.Y, 0); }
            return new Vector3(screen.X - Screen.width / 2f, Screen.height / 2f - screen.Y, 0);
        }

        // ---- the corner and the fold ----

        /// <summary>The corner's place for the follow point: within radius1 of the spine's bottom and radius2 of its top.</summary>
        public Vector3 Calc_C_Position(Vector3 followLocation)
        {
            f = followLocation;
            Vector3 cc;
            if (Vector3.Distance(f, sb) < radius1) cc = f;
            else
            {
                float a = MathF.Atan2(f.Y - sb.Y, f.X - sb.X);
                cc = sb + radius1 * new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            }
            if (Vector3.Distance(cc, st) > radius2)
            {
                float b = MathF.Atan2(cc.Y - st.Y, cc.X - st.X);
                cc = st + radius2 * new Vector3(MathF.Cos(b), MathF.Sin(b), 0);
            }
            return cc;
        }

        /// <summary>The fold line's angle in degrees; t1 is where it meets the bottom edge (or the spine's bottom).</summary>
        public float CalcClipAngle(Vector3 cc, Vector3 bookCorner, out Vector3 t1)
        {
            var m = (cc + bookCorner) / 2;
            float angle = MathF.Atan2(bookCorner.Y - m.Y, bookCorner.X - m.X);
            float t0x = m.X - (bookCorner.Y - m.Y) * MathF.Tan(angle);
            t1 = new Vector3(normalizeT1X(t0x, bookCorner, sb), sb.Y, 0);
            return MathF.Atan2(t1.Y - m.Y, t1.X - m.X) * Rad2Deg;
        }

        /// <summary>sb.x when it lies strictly between the corner's x and t0x; otherwise t0x.</summary>
        public static float normalizeT1X(float t0x, Vector3 corner, Vector3 spineBottom)
        {
            float lo = Math.Min(corner.X, t0x), hi = Math.Max(corner.X, t0x);
            return spineBottom.X > lo && spineBottom.X < hi ? spineBottom.X : t0x;
        }

        // ---- dragging ----

        public void OnMouseDragRightPage(Vector2 screen)
        {
            if (interactable) DragRightPageToPoint(transformPoint(screen));
        }

        public void OnMouseDragLeftPage(Vector2 screen)
        {
            if (interactable) DragLeftPageToPoint(transformPoint(screen));
        }

        public void OnMouseRelease()
        {
            if (interactable) ReleasePage();
        }

        public void DragRightPageToPoint(Vector3 point)
        {
            if (currentPage >= bookPages.Count) return;
            pageDragging = true;
            mode = FlipMode.RightToLeft;
            f = point;
            if (!moveImages) { UpdateBookRTLToPoint(f); return; }
            SetPivot(NextPageClip, new Vector2(0, 0.12f));
            SetPivot(ClippingPlane, new Vector2(1, 0.35f));
            Place(Left, RightNext, PageSprite(currentPage), first: true, pivot: new Vector2(0, 0));
            Place(Right, RightNext, PageSprite(currentPage), first: false, pivot: null);
            ShowOn(RightNext, currentPage < bookPages.Count - 1 ? bookPages[currentPage + 1].sprite : background);
            First(LeftNext);
            if (enableShadowEffect) LibraryUi.Show(Shadow, true);
            UpdateBookRTLToPoint(f);
        }

        public void DragLeftPageToPoint(Vector3 point)
        {
            if (currentPage <= 0) return;
            pageDragging = true;
            mode = FlipMode.LeftToRight;
            f = point;
            if (!moveImages) { UpdateBookLTRToPoint(f); return; }
            SetPivot(NextPageClip, new Vector2(1, 0.12f));
            SetPivot(ClippingPlane, new Vector2(0, 0.35f));
            Place(Right, LeftNext, PageSprite(currentPage - 1), first: true, pivot: null);
            Place(Left, LeftNext, PageSprite(currentPage - 1), first: false, pivot: new Vector2(1, 0));
            ShowOn(LeftNext, currentPage > 1 ? bookPages[currentPage - 2].sprite : background);
            First(RightNext);
            if (enableShadowEffect) LibraryUi.Show(ShadowLTR, true);
            UpdateBookLTRToPoint(f);
        }

        /// <summary>Shows a face of the turning page at the place of a lying page, unrotated, with a page on it.</summary>
        void Place(SceneObject face, SceneObject at, object sprite, bool first, Vector2? pivot)
        {
            if (face == null) return;
            face.SetActive(true);
            if (pivot.HasValue) SetPivot(face, pivot.Value);
            if (at != null) face.position = at.position;
            face.rotation = Quaternion.Identity;
            ShowOn(face, sprite);
            if (first) First(face);
        }

        static void First(SceneObject o) => o?.SetSiblingIndex(0);

        /// <summary>The follow point eases toward the pointer every frame of a drag.</summary>
        void FollowPointer()
        {
            if (!pageDragging || !interactable) return;
            var p = transformPoint(pointer);
            f += (p - f) * Math.Clamp(EngineTime.deltaTime * 10, 0, 1);
            if (mode == FlipMode.RightToLeft) UpdateBookRTLToPoint(f);
            else UpdateBookLTRToPoint(f);
        }

        Vector3 World(Vector3 local) => BookPanel == null ? local : Vector3.Transform(local, BookPanel.localToWorldMatrix);

        static Quaternion RotZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / Rad2Deg);

        void Under(SceneObject o, SceneObject parent)
        {
            if (moveImages && o != null && parent != null && o.parent != parent) o.SetParent(parent, true);
        }

        public void UpdateBookRTLToPoint(Vector3 followLocation)
        {
            mode = FlipMode.RightToLeft;
            f = followLocation;
            if (!moveImages) { c = Calc_C_Position(followLocation); FlatTurn?.Invoke(this); return; }
            if (Shadow != null && ClippingPlane != null)
            {
                Under(Shadow, ClippingPlane);
                Shadow.localPosition = Vector3.Zero;
                Shadow.localRotation = Quaternion.Identity;
            }
            Under(Right, ClippingPlane);
            Under(Left, BookPanel);
            if (Left != null) Left.localRotation = Quaternion.Identity;
            Under(RightNext, BookPanel);

            c = Calc_C_Position(followLocation);
            float alpha = CalcClipAngle(c, ebr, out var t1);
            SetPivot(ClippingPlane, new Vector2(1, 0.35f));
            float a = (alpha > -90 ? alpha + 180 : alpha) + 90;
            Turn(ClippingPlane, a, t1);
            if (Right != null)
            {
                Right.position = World(c);
                Right.localRotation = RotZ(MathF.Atan2(t1.Y - c.Y, t1.X - c.X) * Rad2Deg - a);
            }
            Turn(NextPageClip, a, t1);
            Under(RightNext, NextPageClip);
            Under(Left, ClippingPlane);
            First(Left);
            Under(Shadow, Right);
        }

        public void UpdateBookLTRToPoint(Vector3 followLocation)
        {
            mode = FlipMode.LeftToRight;
            f = followLocation;
            if (!moveImages) { c = Calc_C_Position(followLocation); FlatTurn?.Invoke(this); return; }
            if (ShadowLTR != null && ClippingPlane != null)
            {
                Under(ShadowLTR, ClippingPlane);
                ShadowLTR.localPosition = Vector3.Zero;
                ShadowLTR.localRotation = Quaternion.Identity;
            }
            Under(Left, ClippingPlane);
            Under(Right, BookPanel);
            if (Right != null) Right.localRotation = Quaternion.Identity;
            Under(LeftNext, BookPanel);

            c = Calc_C_Position(followLocation);
            float beta = ((CalcClipAngle(c, ebl, out var t1) + 180) % 180 + 180) % 180;
            Turn(ClippingPlane, beta - 90, t1);
            if (Left != null)
            {
                Left.position = World(c);
                Left.localRotation = RotZ(MathF.Atan2(t1.Y - c.Y, t1.X - c.X) * Rad2Deg - 90 - beta);
            }
            Turn(NextPageClip, beta - 90, t1);
            Under(LeftNext, NextPageClip);
            Under(Right, ClippingPlane);
            First(Right);
            Under(ShadowLTR, Left);
        }

        /// <summary>A mask turned by <paramref name="degrees"/> about z with its pivot at the book point <paramref name="at"/>.</summary>
        void Turn(SceneObject mask, float degrees, Vector3 at)
        {
            if (mask == null) return;
            mask.localRotation = RotZ(degrees);
            mask.position = World(at);
        }

        /// <summary>The angle of the last drawn fold (degrees), for tests and the toolkit.</summary>
        public float LastFoldAngle
        {
            get
            {
                if (mode == FlipMode.RightToLeft)
                {
                    float alpha = CalcClipAngle(c, ebr, out _);
                    return (alpha > -90 ? alpha + 180 : alpha) + 90;
                }
                return ((CalcClipAngle(c, ebl, out _) + 180) % 180 + 180) % 180 - 90;
            }
        }

        // ---- release, tweens, flip ----

        public void ReleasePage()
        {
            if (!pageDragging) return;
            pageDragging = false;
            float dL = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(ebl.X, ebl.Y));
            float dR = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(ebr.X, ebr.Y));
            if ((mode == FlipMode.RightToLeft && dL > dR) || (mode == FlipMode.LeftToRight && dL < dR)) TweenBack();
            else TweenForward();
        }

        public void TweenForward() =>
            currentCoroutine = TweenTo(mode == FlipMode.RightToLeft ? ebl : ebr, TweenSeconds, Flip);

        public void TweenBack() =>
            currentCoroutine = TweenTo(mode == FlipMode.RightToLeft ? ebr : ebl, TweenSeconds, () =>
            {
                UpdateSprites();
                if (mode == FlipMode.RightToLeft) { Under(RightNext, BookPanel); Under(Right, BookPanel); }
                else { Under(LeftNext, BookPanel); Under(Left, BookPanel); }
                LibraryUi.Show(Left, false);
                LibraryUi.Show(Right, false);
                pageDragging = false;
                currentCoroutine = null;
            });

        /// <summary>Number of turn drawings the running or last tween made (steps − 1 before the finish).</summary>
        public int tweenDrawings;

        /// <summary>
        /// Moves <see cref="f"/> toward <paramref name="to"/> in steps of 0.025 s: steps − 1 drawings (5 for
        /// 0.15 s), one every 0.025 s, then the finish.
        /// </summary>
        public object TweenTo(Vector3 to, float duration, Action onFinish)
        {
            int steps = (int)(duration / TweenStep);
            var d = steps > 0 ? (to - f) / steps : Vector3.Zero;
            var token = new object();
            tweenDrawings = 0;
            void Step(int k)
            {
                if (currentCoroutine != token) return;
                if (k < steps - 1)
                {
                    var next = f + d;
                    if (mode == FlipMode.RightToLeft) UpdateBookRTLToPoint(next);
                    else UpdateBookLTRToPoint(next);
                    tweenDrawings++;
                    Later(TweenStep, () => Step(k + 1));
                    return;
                }
                onFinish?.Invoke();
            }
            currentCoroutine = token;
            Step(0);
            return token;
        }

        public void Flip()
        {
            currentPage += mode == FlipMode.RightToLeft ? 1 : -1;
            Under(LeftNext, BookPanel);
            Under(Left, BookPanel);
            Under(Right, BookPanel);
            Under(RightNext, BookPanel);
            LibraryUi.Show(Left, false);
            LibraryUi.Show(Right, false);
            LibraryUi.Show(Shadow, false);
            LibraryUi.Show(ShadowLTR, false);
            UpdateSprites();
            currentCoroutine = null;
            OnFlip?.Invoke();
        }
    }
}
