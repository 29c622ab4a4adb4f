/*
 * Drives the library's page-turner inside a real window and checks what reaches the screen. Each
 * test fills a queue of steps, functions that return false to be asked again on the next frame and
 * true when done, and hands it to RunBook, which runs the desktop loop and quits once the queue is
 * empty. The steps reach the book through a lambda because the tests only get it when the loop's
 * setup runs. One test samples the screen after every turn and compares it with the photos; the
 * other passes the loop a check of its kept frames. Each test has its own data folder.
 */
using System.Numerics;
using Quorin.Core;
using Quorin.Host;
using Quorin.Host.Desktop;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Library;
using Quorin.Tests.Host;
using Quorin.Tests.Support;
using Raylib_cs;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>The page-turner in the window with the toolkit's real textures: every page keeps its own picture.</summary>
    [Collection("window")]
    public class BookWindowTests : IDisposable
    {
        readonly string data = Path.Combine(Path.GetTempPath(), "quorin-book-window-" + Guid.NewGuid().ToString("N"));
        readonly ILibraryUi savedUi = LibraryUi.Current;

        public BookWindowTests()
        {
            Directory.CreateDirectory(Path.Combine(data, "qupuimg"));
            // The data path is an environment variable of the whole process, so Dispose has to
            // clear it again or later tests would work in a folder that is gone.
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, data);
            StaticState.Reset();
        }

        public void Dispose()
        {
            LibraryUi.Current = savedUi;
            Book.ResetForTests();
            WebView.ResetForTests();
            StaticState.Reset();
            Environment.SetEnvironmentVariable(AppDataPaths.OverrideVariable, null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        /// <summary>
        /// Any two of these differ by at least 150 in two channels (red and green by 190 in R and
        /// 150 in G), so Near cannot match two of them at once. Static initializers run in textual
        /// order: Photos copies these values and must stay below them, or it would hold default
        /// colours.
        /// </summary>
        static readonly Color Red = new Color(220, 30, 30, 255), Green = new Color(30, 180, 30, 255), Blue = new Color(30, 30, 220, 255);

        /// <summary>A one-colour photo of the given size, as PNG bytes, written into the picture folder.</summary>
        void Photo(string name, int w, int h, Color c)
        {
            var img = Raylib.GenImageColor(w, h, c);
            var file = Path.Combine(data, "qupuimg", name + ".png");
            Assert.True(Raylib.ExportImage(img, file));
            Raylib.UnloadImage(img);
            // Raylib picks the export format by the extension, so the photo is written as .png and
            // then renamed to the bare name by which the book is opened. The move fails if the
            // name is already there, so a name can be used once per test.
            File.Move(file, Path.Combine(data, "qupuimg", name));
        }

        /// <summary>
        /// Allows each channel to be off by up to 39 and ignores alpha: a drawn (190, 50, 50) still
        /// counts as Red, being 30, 20 and 20 away.
        /// </summary>
        static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 40 && Math.Abs(a.G - b.G) < 40 && Math.Abs(a.B - b.B) < 40;

        /// <summary>What one look at the book saw: the page number and the colours at places of the two lying pages.</summary>
        sealed record Look(int page, Color rightMiddle, Color rightHigh, Color rightSide, Color leftMiddle);

        [WindowFact]
        public void A_book_of_three_photos_turned_back_and_forth_shows_each_page_letterboxed()
        {
            var photos = Photos;
            // The running sum is 1, 2, 1, 0, 1, 2, 1, 2, 1, 0: it stays within the three pages,
            // touches both ends and comes to the middle page from either side. A changed list must
            // keep the sum between 0 and 2.
            var turns = new[] { +1, +1, -1, -1, +1, +1, -1, +1, -1, -1 };
            var looks = new List<Look>();
            var steps = new Queue<Func<bool>>();
            Book book = null;
            bool wantLook = false;
            Look last = null;

            EnqueueOpen(steps, () => book);
            void LookNow()
            {
                // A look is a handshake with the draw callback: this step raises the flag, the
                // next returns false until the callback has lowered it and filled in the result.
                // Without that wait the next turn would start before the page was captured.
                steps.Enqueue(() => { wantLook = true; return true; });
                steps.Enqueue(() => { if (wantLook) return false; looks.Add(last); return true; });
            }
            LookNow();
            foreach (var t in turns)
            {
                EnqueueTurn(steps, () => book, t);
                LookNow();
            }

            int code = RunBook(steps, b => book = b, null, () =>
            {
                // One layer above the UI's own, so that the capture finds the book already drawn
                // in this frame.
                FrameSteps.AddDraw(UiRenderer.DrawLayer + 1, () =>
                {
                    if (!wantLook) return;
                    wantLook = false;
                    var shot = ScreenCapture.Capture();
                    try
                    {
                        var right = UiLayout.ScreenRectOf(book.RightNext).Value;
                        var left = UiLayout.ScreenRectOf(book.LeftNext).Value;
                        Color At(UiRect r, float fx, float fy) => Raylib.GetImageColor(shot, (int)(r.x + r.width * fx), (int)(r.y + r.height * fy));
                        // Two samples test the letterboxing. The 2:1 photo fitted to a page's
                        // width covers a quarter of that width above the middle, so the point at
                        // 0.3 of the height is clear of it while the page is narrower than 0.8 of
                        // its height. The 1:5 photo fitted to the height leaves the point at 0.04
                        // of the width empty on all but very narrow pages.
                        last = new Look(book.currentPage, At(right, 0.5f, 0.5f), At(right, 0.5f, 0.3f), At(right, 0.04f, 0.5f), At(left, 0.5f, 0.5f));
                    }
                    finally { Raylib.UnloadImage(shot); }
                });
            });
            Assert.Equal(DesktopLoop.ExitOk, code);
            // The first look comes before any turn, hence one more than the turns. A run that used
            // up its frames before the queue was done would show here as missing looks.
            Assert.Equal(turns.Length + 1, looks.Count);
            int expected = 0;
            for (int i = 0; i < looks.Count; i++)
            {
                if (i > 0) expected += turns[i - 1];
                var look = looks[i];
                Assert.Equal(expected, look.page);
                string at = $"look {i} at page {look.page}";
                var right = photos[look.page];
                Assert.True(Near(look.rightMiddle, right.c), $"{at}: the right page shows {look.rightMiddle}, not photo {right.name}");
                if (look.page > 0)
                {
                    // The open book shows the current photo on the right and the one before it on
                    // the left: at page 2 that is p3 beside p2. Page 0 has nothing before it, so
                    // its left side must match no photo.
                    var left = photos[look.page - 1];
                    Assert.True(Near(look.leftMiddle, left.c), $"{at}: the left page shows {look.leftMiddle}, not photo {left.name}");
                }
                else Assert.False(photos.Any(p => Near(look.leftMiddle, p.c)), $"{at}: a photo on the left of the first page");
                // the wide photo leaves the page above it empty, the tall one its sides: kept in shape, not stretched
                if (right.w > right.h) Assert.False(Near(look.rightHigh, right.c), $"{at}: the wide photo is stretched up");
                if (right.h > right.w) Assert.False(Near(look.rightSide, right.c), $"{at}: the tall photo is stretched sideways");
            }
        }

        [WindowFact]
        public void Every_frame_the_page_turner_would_keep_while_its_pages_turn_shows_what_it_would_draw()
        {
            var steps = new Queue<Func<bool>>();
            Book book = null;
            EnqueueOpen(steps, () => book);
            foreach (var t in new[] { +1, +1, -1 })
            {
                int until = 0;
                // False for 20 frames and true at the 21st. The counter is declared inside the
                // loop, so each pause has its own and starts from zero.
                steps.Enqueue(() => ++until > 20);   // a still book between the turns
                EnqueueTurn(steps, () => book, t);
            }
            var check = new KeptFrameCheck();
            int code = RunBook(steps, b => book = b, check.Frame);
            Assert.Equal(DesktopLoop.ExitOk, code);
            // Two turns forward and one back end at page 1, which shows that the turns really took
            // place while the frames were checked.
            Assert.Equal(1, book.currentPage);
            check.AssertNoneStale("page-turner");
        }

        /// <summary>A wide, a tall and a square photo.</summary>
        static readonly (string name, int w, int h, Color c)[] Photos = { ("p1", 300, 150, Red), ("p2", 100, 500, Green), ("p3", 200, 200, Blue) };

        /// <summary>The steps that write <see cref="Photos"/> into the picture folder and open them as a book.</summary>
        void EnqueueOpen(Queue<Func<bool>> steps, Func<Book> bookOf)
        {
            steps.Enqueue(() =>
            {
                foreach (var p in Photos) Photo(p.name, p.w, p.h, p.c);
                Quorin.Keyboard.YuShe.OpenQupuIMG(string.Join("*", Photos.Select(p => p.name)));
                return true;
            });
            // Holds the queue until the book has a page for every photo, so no turn or look starts
            // on a half-filled book.
            steps.Enqueue(() => bookOf().bookPages.Count == Photos.Length);
        }

        /// <summary>The steps of one turn of the page forward (+1) or back (−1): dragged over, let go, turned to its end.</summary>
        static void EnqueueTurn(Queue<Func<bool>> steps, Func<Book> bookOf, int t)
        {
            steps.Enqueue(() =>
            {
                var book = bookOf();
                var r = UiLayout.RectOf(book.BookPanel).Value;
                // The drag points are computed from the panel's size, so the laid-out size is
                // copied in and the points recalculated before ebl or ebr is read as a target.
                book.panelWidth = r.width;
                book.panelHeight = r.height;
                book.CalcCurlCriticalPoints();
                if (t > 0) book.DragRightPageToPoint(book.ebl + new Vector3(10, 10, 0));
                else book.DragLeftPageToPoint(book.ebr + new Vector3(-10, 10, 0));
                return true;
            });
            steps.Enqueue(() => { bookOf().ReleasePage(); return true; });
            // The turn is over only when the book's coroutine is gone. Going on earlier would
            // capture a page in mid-turn or begin a drag on top of it.
            steps.Enqueue(() => bookOf().currentCoroutine == null);
        }

        /// <summary>
        /// Runs the library's page-turner shown in a 540 × 960 window, taking the steps one after another each
        /// frame until all are done (20 s at most); <paramref name="verifyKept"/> is the loop's check of its kept
        /// frames, when given.
        /// </summary>
        static int RunBook(Queue<Func<bool>> steps, Action<Book> opened, Action<bool> verifyKept, Action setup = null) =>
            DesktopLoop.Run(new DesktopLoop.Options { Width = 540, Height = 960, Frames = 60 * 20, FixedStep = true, Resizable = false, VerifyKept = verifyKept }, () =>
            {
                Scene.InstallUpdateStep();
                LibraryApp.Install();
                var book = Book.book;
                opened(book);
                // The book shows only if all its ancestors are active too, so the whole chain up
                // to the root is switched on.
                for (var o = book.gameObject; o != null; o = o.parent) o.SetActive(true);
                // Steps that return true are taken one after another within the same frame; the
                // first false leaves its step at the head of the queue for the next frame.
                FrameSteps.AddUpdate(() =>
                {
                    while (steps.Count > 0 && steps.Peek()()) steps.Dequeue();
                    if (steps.Count == 0) DesktopApp.Quit();
                });
                setup?.Invoke();
            });
    }
}
