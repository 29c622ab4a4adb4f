using MYHttpHelper;
using Quorin.Core;
using Quorin.Library;

namespace Quorin.Tests.Site
{
    public class PictureThreadTests : SiteTestBase
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so each has a folder of its own and finds no
        /// picture cached by another. Nothing creates it here, which is why Dispose checks that it
        /// exists.
        /// </summary>
        readonly string folder = Path.Combine(Path.GetTempPath(), "quorin-img-" + Guid.NewGuid().ToString("N"));
        readonly List<(byte[] data, object item)> shown = new List<(byte[], object)>();
        readonly PictureThread pictures;

        public PictureThreadTests(StandInFixture f) : base(f)
        {
            // The thread is left unstarted so that a test can set Download or fill the queue
            // first; a test that needs downloads calls Start itself.
            pictures = new PictureThread(folder);
            pictures.LoadImg = (data, item) => { lock (shown) shown.Add((data, item)); };
        }

        public override void Dispose()
        {
            // Stop comes before the delete because downloads write their files into this folder,
            // and base.Dispose comes last because it resets the frame queue and the site state.
            pictures.Stop();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            base.Dispose();
        }

        /// <summary>Runs main-thread frames until <paramref name="done"/> holds (or 10 s pass).</summary>
        static void RunFramesUntil(Func<bool> done)
        {
            // Running out of time raises nothing here: the method just returns, so the caller must
            // assert the state it waited for.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < until)
            {
                Tramell.RunFrame();
                Thread.Sleep(5);
            }
            // One more frame delivers what was queued after the loop's last frame, for example
            // when the condition turned true during the sleep.
            Tramell.RunFrame();
        }

        /// <summary>
        /// The whole target must match, so a request with a query string is not counted. The count
        /// starts at the last ClearRequests, which the base constructor also calls.
        /// </summary>
        int Fetches(string path) => Site.Requests().Count(r => r.Target == "/" + path);

        /// <summary>Downloads that log their address and, for the addresses <paramref name="held"/> picks, hang until the gate opens (10 s at most).</summary>
        List<string> HeldDownloads(ManualResetEventSlim gate, Func<string, bool> held)
        {
            var fetched = new List<string>();
            pictures.Download = uri =>
            {
                // The address is logged before the wait, so a test can see that a download has
                // begun while it still hangs. Downloads run side by side, so the list serves as
                // its own lock, and tests take it too when reading during downloads.
                lock (fetched) fetched.Add(uri);
                if (held(uri)) gate.Wait(TimeSpan.FromSeconds(10));
                return new byte[] { 1 };
            };
            return fetched;
        }

        /// <summary>Waits (5 s at most) until the first download has begun.</summary>
        static void WaitForFirstFetch(List<string> fetched) => WaitForFetches(fetched, 1);

        /// <summary>Waits (5 s at most) until <paramref name="count"/> downloads have begun.</summary>
        static void WaitForFetches(List<string> fetched, int count)
        {
            var until = DateTime.UtcNow.AddSeconds(5);
            // The break leaves the while loop and releases the lock on the way. The sleep stays
            // outside the lock, or downloads could not add their addresses meanwhile.
            while (DateTime.UtcNow < until) { lock (fetched) if (fetched.Count >= count) break; Thread.Sleep(5); }
        }

        [Theory]
        [InlineData("abc", "1099313834")]
        [InlineData("", "371857150")]
        public void Cache_name_is_the_fixed_hash_of_the_address(string uri, string name)
        {
            // Pictures are stored under this name, so a changed hash would leave files from
            // earlier runs unfound.
            Assert.Equal(name, PictureCache.NameOf(uri));
            Assert.Equal(PictureCache.NameOf("http://x.invalid/a.png"), PictureCache.NameOf("http://x.invalid/a.png"));
            // Equal results here mean that the hash stops at the first NUL character and ignores
            // the "zz" behind it.
            Assert.Equal(PictureCache.Hash("ab"), PictureCache.Hash("ab\0zz"));
        }

        [Fact]
        public void A_picture_is_fetched_once_then_shown_from_the_cache()
        {
            var uri = SiteRoot.Address("data/attachment/pic/3.png");
            pictures.Start();
            var cell = new object();
            pictures.DownLoadData(uri, "img", cell);
            RunFramesUntil(() => shown.Count == 1);

            // This fetches the expected bytes with a request of its own, so the log is cleared
            // only afterwards; the later count of 0 then covers just the second showing.
            var served = HttpHelper.DownByte(uri);
            Assert.Equal(served, shown[0].data);
            Assert.Same(cell, shown[0].item);
            Assert.Equal(served, File.ReadAllBytes(Path.Combine(folder, PictureCache.NameOf(uri))));
            Site.ClearRequests();

            pictures.DownLoadData(uri, "img", cell);
            // No frame has run since the second request, so this count of 2 holds only if the
            // cached picture is shown inside DownLoadData.
            Assert.Equal(2, shown.Count);
            Assert.Equal(served, shown[1].data);
            // Gives the running thread time to send an unwanted request before the count is taken.
            Thread.Sleep(300);
            Assert.Equal(0, Fetches("data/attachment/pic/3.png"));
        }

        [Fact]
        public void The_detail_page_picture_is_fetched_at_once_and_then_read_from_the_cache()
        {
            var uri = SiteRoot.Address("data/attachment/pic/6.png");
            var first = PictureCache.LoadOrFetch(folder, uri, HttpHelper.DownByte);
            Assert.Equal(first, PictureCache.LoadOrFetch(folder, uri, HttpHelper.DownByte));
            Assert.Equal(1, Fetches("data/attachment/pic/6.png"));
            // A 404 gives null and leaves no file, so the folder still holds just the first
            // picture.
            Assert.Null(PictureCache.LoadOrFetch(folder, SiteRoot.Address("test/status?code=404"), HttpHelper.DownByte));
            Assert.Single(Directory.GetFiles(folder));
        }

        [Fact]
        public void Failed_downloads_are_not_cached_and_the_thread_goes_on()
        {
            var missing = SiteRoot.Address("data/attachment/pic/none.jpg");
            var empty = SiteRoot.Address("test/empty");
            var good = SiteRoot.Address("data/attachment/pic/4.png");
            // The "throw" address fails inside the delegate, before any connection, which brings
            // an exception into the download path beside the missing and the empty picture.
            pictures.Download = uri => uri.Contains("throw") ? throw new InvalidOperationException("boom") : HttpHelper.DownByte(uri);
            pictures.Start();
            pictures.DownLoadData(missing, "img", "a");
            pictures.DownLoadData("http://127.0.0.1:1/throw.png", "img", "b");
            pictures.DownLoadData(empty, "img", "c");
            pictures.DownLoadData(good, "img", "d");
            RunFramesUntil(() => shown.Count == 1);

            Assert.Equal("d", shown.Single().item);
            Assert.Equal(new[] { PictureCache.NameOf(good) }, Directory.GetFiles(folder).Select(Path.GetFileName));
            // The exception from Download must not have ended the thread.
            Assert.True(pictures.IsRunning);
        }

        [Fact]
        public void A_row_without_a_picture_shows_the_built_in_one_without_a_request()
        {
            var defaults = new List<object>();
            pictures.ShowDefault = defaults.Add;
            pictures.DownLoadData("", "img", "cell");
            // Without an item there is no cell to fill, so this call adds nothing and defaults
            // keeps its single entry.
            pictures.DownLoadData(null, "img", null);
            Assert.Equal(new object[] { "cell" }, defaults);
            Assert.Equal(0, pictures.QueuedCount);
            Assert.Empty(Site.Requests());
        }

        [Fact]
        public void The_same_uncached_address_asked_twice_is_downloaded_twice()
        {
            var uri = SiteRoot.Address("data/attachment/pic/5.png");
            // Both requests come before Start, so neither can find a cached file. The queue does
            // not merge equal addresses: each entry keeps its own item and is shown for it.
            pictures.DownLoadData(uri, "img", "a");
            pictures.DownLoadData(uri, "img", "b");
            Assert.Equal(2, pictures.QueuedCount);
            pictures.Start();
            RunFramesUntil(() => shown.Count == 2);
            Assert.Equal(2, Fetches("data/attachment/pic/5.png"));
        }

        [Fact]
        public async Task Flush_drops_the_queue_at_once_and_the_running_downloads_show_on_no_cell()
        {
            var gate = new ManualResetEventSlim();
            var fetched = HeldDownloads(gate, _ => true);
            // more pictures than run at once: the ones beyond are still queued when the flush comes
            var uris = Enumerable.Range(1, PictureThread.Workers + 3).Select(n => "http://p.invalid/" + n).ToArray();
            foreach (var uri in uris) pictures.DownLoadData(uri, "img", uri);
            pictures.Start();
            WaitForFetches(fetched, PictureThread.Workers);

            // hanging downloads do not hold the tap that flushes
            await Task.Run(pictures.Flush).WaitAsync(TimeSpan.FromSeconds(1));
            // Workers + 3 addresses were asked for and Workers of them are running, so the flush
            // had three left to drop.
            Assert.Equal(0, pictures.QueuedCount);
            string[] running;
            // Copied before the gate opens; comparing it with fetched at the end shows that no
            // dropped address was started later.
            lock (fetched) running = fetched.ToArray();
            gate.Set();
            // A download running at the flush still finishes and stores its file; just its showing
            // is dropped. The pause and the extra frame below give a wrong showing the chance to
            // appear.
            RunFramesUntil(() => running.All(u => File.Exists(PictureCache.FileOf(folder, u))));
            Thread.Sleep(300);
            Tramell.RunFrame();
            Assert.Equal(PictureThread.Workers, running.Length);
            lock (fetched) Assert.Equal(running, fetched);
            Assert.Empty(shown);
        }

        [Fact]
        public void Pictures_asked_for_after_a_flush_are_still_fetched_and_shown()
        {
            var gate = new ManualResetEventSlim();
            var fetched = HeldDownloads(gate, uri => uri.EndsWith("/old"));
            pictures.DownLoadData("http://p.invalid/old", "img", "old row");
            pictures.Start();
            WaitForFirstFetch(fetched);

            // a new list is opened while the old row's download hangs: its rows ask for their pictures at once
            pictures.Flush();
            pictures.DownLoadData("http://p.invalid/new1", "img", "new row 1");
            pictures.DownLoadData("http://p.invalid/new2", "img", "new row 2");
            gate.Set();

            RunFramesUntil(() => { lock (shown) return shown.Count == 2; });
            // Sorted because the two downloads may finish in either order. Exactly two items also
            // means that the old row was not shown.
            lock (shown) Assert.Equal(new object[] { "new row 1", "new row 2" }, shown.Select(s => s.item).OrderBy(i => (string)i));
        }

        [Fact]
        public void A_picture_that_never_comes_holds_up_no_other_and_gives_up_at_the_page_time_out()
        {
            // the package time-out stays long: a picture must give up at the page time-out
            using var timeouts = new ShortTimeouts(pageSeconds: 1.5, stallSeconds: 30);
            // Must follow the ShortTimeouts constructor, which sets this value to the page
            // time-out as well; its Dispose restores the earlier value. With 1.5 s for the page,
            // 30 s for a stall and 60 s here, just the page time-out can end the hang within the
            // 10 s that RunFramesUntil allows.
            HttpHelper.DownloadTimeout = TimeSpan.FromSeconds(60);
            var hang = SiteRoot.Address("test/hang");
            var good = new[] { 1, 2, 3 }.Select(n => SiteRoot.Address("data/attachment/pic/" + n + ".png")).ToArray();
            // Marks the log position, so that lines written by earlier tests are not taken for
            // this one's.
            long logged = Quorin.Host.HostLog.Written;
            pictures.DownLoadData(hang, "img", "hanging row");
            foreach (var uri in good) pictures.DownLoadData(uri, "img", uri);
            pictures.Start();

            RunFramesUntil(() => { lock (shown) return shown.Count == good.Length; });
            lock (shown) Assert.Equal(good.OrderBy(u => u), shown.Select(s => (string)s.item).OrderBy(u => u));
            RunFramesUntil(() => Quorin.Host.HostLog.Since(logged).Any(l => l.Contains("picture not downloaded")));
            Assert.Contains(Quorin.Host.HostLog.Since(logged), l => l.Contains("picture not downloaded: " + HttpHelper.SafeAddress(hang)));
            Assert.Equal(good.Length, Directory.GetFiles(folder).Length);
        }

        [Fact]
        public void Flush_without_a_running_thread_does_not_wait()
        {
            pictures.DownLoadData("http://p.invalid/1", "img", "a");
            // Start was never called, so a Flush that waited for a worker to answer would hang
            // here.
            pictures.Flush();
            Assert.Equal(0, pictures.QueuedCount);
        }
    }
}
