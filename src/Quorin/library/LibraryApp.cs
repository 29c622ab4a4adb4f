using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.UI;
using Raylib_cs;

namespace Quorin.Library
{
    /// <summary>
    /// Puts the library into the desktop app: its screens drawn with the window's toolkit, the page-turner's
    /// pointer, and the option "library" that opens the library at start. The player opens it later with
    /// <see cref="TestScrollDemo.OpenLibrary"/> and the local list with <see cref="Bendiqupu.StartBendi"/>.
    /// </summary>
    public static class LibraryApp
    {
        public static TestScrollDemo Install(AppSettings settings = null)
        {
            LibraryUi.Current = new ToolkitLibraryUi();
            UiSystem.Install();
            var screen = LibraryScene.Build(new ToolkitParts());
            var book = Book.book;
            if (book != null)
            {
                // the toolkit draws no rotated or masked images: pages change when a turn completes
                book.moveImages = false;
                book.PollPointer = PollBookPointer;
                book.FlatTurn = FlatTurn;
                book.ScreenToBook = pixel => BookPoint(book, pixel);
                // photos keep their shape on the half pages (letterboxed on the page's white)
                foreach (var page in new[] { book.LeftNext, book.RightNext, book.Left, book.Right })
                {
                    var image = page?.GetComponent<UiImage>();
                    if (image != null) image.preserveAspect = true;
                }
            }
            // the first run of the library, while its root is still hidden behind the player
            Tramell.QueueOnMainThread(screen.Start, 0.5f);
            if (settings?.Flag("library") == true) Tramell.QueueOnMainThread(screen.OpenLibrary, 1.2f);
            var view = settings?.Get("library-view");
            if (!string.IsNullOrEmpty(view)) Tramell.QueueOnMainThread(() => OpenView(screen, view), 1.3f);
            return screen;
        }

        /// <summary>Opens one view of the library for trying it: "login", "books" (the categories), "search" (a search for 曲),
        /// "detail" (the first score), "local" or "book".</summary>
        static void OpenView(TestScrollDemo screen, string view)
        {
            switch (view)
            {
                case "login": screen.OpenLibrary(); screen.ShowLogin(); break;
                case "books": screen.OpenLibrary(); screen.UI1_Books(); break;
                case "search": screen.OpenLibrary(); screen.SearchMusic("曲"); break;
                case "detail":
                    screen.OpenLibrary();
                    WhenListed(screen, 50, () => screen.musicViewUI?.ShowMusicView(screen.httpHelper, screen.tuiJianList[0].sid));
                    break;
                case "local":
                    var local = Quorin.Host.Scene.Scene.Find(Bendiqupu.ObjectName);
                    local?.SetActive(true);
                    local?.GetComponent<Bendiqupu>()?.StartBendi();
                    break;
                case "book": Quorin.Keyboard.YuShe.OpenQupuIMG("null"); break;
                default: HostLog.Warn("no library view " + view); break;
            }
        }

        /// <summary>Runs <paramref name="then"/> once the recommended list has rows (its request runs off the main thread), looking every 0.2 s.</summary>
        static void WhenListed(TestScrollDemo screen, int tries, Action then)
        {
            if (screen.tuiJianList.Count > 0) then();
            else if (tries > 0) Tramell.QueueOnMainThread(() => WhenListed(screen, tries - 1, then), 0.2f);
        }

        /// <summary>A screen pixel as a point of the book panel (origin at its centre, y up).</summary>
        static Vector3 BookPoint(Book book, Vector2 pixel)
        {
            var canvas = UiCanvas.Of(book.BookPanel);
            var rect = UiLayout.RectOf(book.BookPanel);
            if (canvas == null || rect == null) return new Vector3(pixel, 0);
            var p = canvas.FromScreen(pixel);
            var r = rect.Value;
            return new Vector3(p.X - (r.x + r.width / 2), p.Y - (r.y + r.height / 2), 0);
        }

        /// <summary>
        /// A turn drawn flat: the fold stands halfway between the dragged corner and the corner it left; the
        /// turning page's front shows squeezed up to the fold, its back from the fold to the corner, and the
        /// page below shows beside them.
        /// </summary>
        static void FlatTurn(Book b)
        {
            float w = Math.Max(1, b.panelWidth), half = w / 2;
            float cx = Math.Clamp(b.c.X, -half, half);
            var ui = LibraryUi.Current;
            // the faces of the turning page show a whole half page squeezed into their span
            foreach (var face in new[] { b.Left, b.Right })
            {
                var image = face?.GetComponent<UiImage>();
                if (image != null) image.frameAspect = half / Math.Max(1, b.panelHeight);
            }
            if (b.mode == FlipMode.RightToLeft)
            {
                float fold = (cx + half) / 2;
                ui.ShowSprite(b.RightNext, b.PageSprite(b.currentPage + 1));
                Span(b.Right, 0, Math.Max(0, fold), w, b.PageSprite(b.currentPage));
                Span(b.Left, cx, fold, w, b.PageSprite(b.currentPage));
                UiFind.SetAsLastSibling(b.Left);    // the turned-over flap lies on top
            }
            else
            {
                float fold = (cx - half) / 2;
                ui.ShowSprite(b.LeftNext, b.PageSprite(b.currentPage - 2));
                Span(b.Left, Math.Min(0, fold), 0, w, b.PageSprite(b.currentPage - 1));
                Span(b.Right, fold, cx, w, b.PageSprite(b.currentPage - 1));
                UiFind.SetAsLastSibling(b.Right);
            }
        }

        /// <summary>Shows an image between two x of the book panel (origin at its centre), the full height.</summary>
        static void Span(Quorin.Host.Scene.SceneObject image, float x0, float x1, float width, object sprite)
        {
            if (image == null) return;
            float a = Math.Min(x0, x1), z = Math.Max(x0, x1);
            bool visible = z - a >= 1;
            image.SetActive(visible);
            if (!visible) return;
            var rt = image.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.anchorMin = new Vector2(a / width + 0.5f, 0);
                rt.anchorMax = new Vector2(z / width + 0.5f, 1);
                rt.pivot = new Vector2(0.5f, 0.5f);
                rt.sizeDelta = Vector2.Zero;
                image.localPosition = Vector3.Zero;
            }
            LibraryUi.Current.ShowSprite(image, sprite);
        }

        /// <summary>The mouse as the finger on the book: a press on a lying page starts a turn, the release ends it.</summary>
        static void PollBookPointer(Book book)
        {
            if (!Raylib.IsWindowReady() || DialogHost.BlocksInput) return;
            var rect = UiLayout.RectOf(book.BookPanel);
            if (rect != null)
            {
                book.panelWidth = rect.Value.width;
                book.panelHeight = rect.Value.height;
            }
            var pixel = PointerButton.Position;
            book.pointer = pixel;
            if (PointerButton.Pressed && !book.pageDragging)
            {
                book.CalcCurlCriticalPoints();
                var at = BookPoint(book, pixel);
                if (Math.Abs(at.Y) > book.panelHeight / 2 || Math.Abs(at.X) > book.panelWidth / 2) return;
                if (at.X >= 0) book.OnMouseDragRightPage(pixel);
                else book.OnMouseDragLeftPage(pixel);
            }
            else if (PointerButton.Released && book.pageDragging)
                book.OnMouseRelease();
        }
    }
}
