using MYHttpHelper;
using Quorin.Core;
using Quorin.Host;

namespace Quorin.Library
{
    /// <summary>
    /// The library's picture threads: cells ask for their pictures on the main thread; a cached picture is shown
    /// at once, any other is queued and downloaded here, <see cref="Workers"/> at a time taken in queue order
    /// (so one picture that never comes holds up no other, and gives up at the page time-out), and handed back
    /// to the main thread through <see cref="Tramell"/>, where it is cached and shown. The queue and the flush
    /// request are shared with the main thread under one lock; no action runs under it.
    /// </summary>
    public sealed class PictureThread
    {
        public const string ImageKind = "img";
        public const string ScoreKind = "score";
        const int IdleSleepMs = 200;
        /// <summary>Downloads that run at once.</summary>
        public const int Workers = 4;

        /// <summary>The queue, in the order the cells asked.</summary>
        public readonly List<Action> actions = new List<Action>();
        /// <summary>The flush request: set by the main thread as it empties the queue, cleared by the first picture thread to take its next turn
        /// (which keeps the pictures asked for after the flush).</summary>
        public bool imgDowningTiaochu;
        /// <summary>Counts the flushes: a download that began before the latest flush is cached but not shown.</summary>
        int flushes;
        /// <summary>The cache folder.</summary>
        public readonly string imgPATH;

        /// <summary>Fetches one picture; null (or no bytes) is a failed download.</summary>
        public Func<string, byte[]> Download = uri => HttpHelper.DownPicture(uri);
        /// <summary>Shows picture bytes on a cell (main thread); failures of decoding or display are ignored.</summary>
        public Action<byte[], object> LoadImg = (data, item) => { };
        /// <summary>Shows the built-in picture on a cell whose row has no picture address.</summary>
        public Action<object> ShowDefault = item => { };
        /// <summary>The hand-back of the kind "score" (no caller asks for it).</summary>
        public Action<byte[]> ScoreLoaded = data => { };

        readonly object sync = new object();
        readonly List<Thread> threads = new List<Thread>();
        volatile bool stopping;

        public PictureThread(string cacheFolder) { imgPATH = cacheFolder; }

        public bool IsRunning { get { lock (threads) return threads.Any(t => t.IsAlive); } }

        /// <summary>Starts the threads as background threads (they do not keep the app running).</summary>
        public void Start()
        {
            lock (threads)
            {
                if (threads.Any(t => t.IsAlive)) return;
                stopping = false;
                threads.Clear();
                for (int i = 0; i < Workers; i++)
                    threads.Add(new Thread(ThreadDownLoadImg) { IsBackground = true, Name = "pictures " + (i + 1) });
                threads.ForEach(t => t.Start());
            }
        }

        /// <summary>Ends the threads after their current turns (tests; the app's threads run until the app ends).</summary>
        public void Stop()
        {
            stopping = true;
            Thread[] all;
            lock (threads) all = threads.ToArray();
            var until = DateTime.UtcNow.AddSeconds(5);
            foreach (var t in all) t.Join(until - DateTime.UtcNow > TimeSpan.Zero ? until - DateTime.UtcNow : TimeSpan.Zero);
        }

        public int QueuedCount { get { lock (sync) return actions.Count; } }

        /// <summary>Shows the picture at <paramref name="uri"/> on the cell: from the cache at once, or queued for download.</summary>
        public void DownLoadData(string uri, string config, object item)
        {
            if (string.IsNullOrEmpty(uri))
            {
                if (item != null) ShowDefault(item);
                return;
            }
            if (config != ImageKind) return;
            var cached = PictureCache.ReadCached(imgPATH, uri);
            if (cached != null)
            {
                Show(cached, item);
                return;
            }
            var folder = imgPATH;
            lock (sync) actions.Add(() => FPointDown(uri, config, item, folder));
        }

        /// <summary>On a picture thread: download, then hand the bytes back to the main thread. A failed download hands nothing back.</summary>
        public void FPointDown(string uri, string config, object item, string folder)
        {
            int flushed;
            lock (sync) flushed = flushes;
            var data = Download(uri);
            if (data == null || data.Length == 0)
            {
                HostLog.Warn("picture not downloaded: " + HttpHelper.SafeAddress(uri));
                return;
            }
            Tramell.QueueOnMainThread(() =>
            {
                bool stale;
                lock (sync) stale = flushes != flushed;
                HandBack(uri, config, stale ? null : item, folder, data);
            });
        }

        void HandBack(string uri, string config, object item, string folder, byte[] data)
        {
            if (config == ScoreKind)
            {
                ScoreLoaded(data);
                return;
            }
            if (config != ImageKind) return;
            PictureCache.Store(folder, uri, data);
            Show(data, item);
        }

        void Show(byte[] data, object item)
        {
            if (item == null) return;
            try { LoadImg(data, item); }
            catch (Exception e) { HostLog.Warn("picture not shown: " + e.Message); }
        }

        /// <summary>
        /// Drops every queued picture at once, without waiting for the download that is running: its picture is
        /// cached when it comes but shown on no cell (the cells went on to other rows).
        /// </summary>
        public void Flush()
        {
            lock (sync)
            {
                actions.Clear();
                flushes++;
                imgDowningTiaochu = IsRunning;
            }
        }

        void ThreadDownLoadImg()
        {
            while (!stopping)
            {
                Action next = null;
                lock (sync)
                {
                    // the flush emptied the queue itself: what is queued now was asked for after it
                    imgDowningTiaochu = false;
                    if (actions.Count > 0)
                    {
                        next = actions[0];
                        actions.RemoveAt(0);
                    }
                }
                if (next == null)
                {
                    Thread.Sleep(IdleSleepMs);
                    continue;
                }
                try { next(); }
                catch (Exception e) { HostLog.Error("picture download failed: " + e.Message); }
            }
        }
    }
}
