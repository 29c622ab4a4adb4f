using System.Numerics;
using Quorin.Core;
using Quorin.Host;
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
                book.ScreenToBook = pixel => BookPoint(book, pixel);
            }
            // the first run of the library, while its root is still hidden behind the player
            Tramell.QueueOnMainThread(screen.Start, 0.5f);
            if (settings?.Flag("library") == true) Tramell.QueueOnMainThread(screen.OpenLibrary, 1.2f);
            var view = settings?.Get("library-view");
            if (!string.IsNullOrEmpty(view)) Tramell.QueueOnMainThread(() => OpenView(screen, view), 1.3f);
            return screen;
        }

        /// <summary>Opens one view of the library for trying it: "login", "detail" (the first score), "local" or "book".</summary>
        static void OpenView(TestScrollDemo screen, string view)
        {
            switch (view)
            {
                case "login": screen.OpenLibrary(); screen.ShowLogin(); break;
                case "detail":
                    screen.OpenLibrary();
                    if (screen.tuiJianList.Count > 0) screen.musicViewUI?.ShowMusicView(screen.httpHelper, screen.tuiJianList[0].sid);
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
            var pixel = Raylib.GetMousePosition();
            book.pointer = pixel;
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !book.pageDragging)
            {
                book.CalcCurlCriticalPoints();
                var at = BookPoint(book, pixel);
                if (Math.Abs(at.Y) > book.panelHeight / 2 || Math.Abs(at.X) > book.panelWidth / 2) return;
                if (at.X >= 0) book.OnMouseDragRightPage(pixel);
                else book.OnMouseDragLeftPage(pixel);
            }
            else if (Raylib.IsMouseButtonReleased(MouseButton.Left) && book.pageDragging)
                book.OnMouseRelease();
        }
    }
}
