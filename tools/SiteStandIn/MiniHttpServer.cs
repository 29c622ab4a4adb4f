/*
 * Serves HTTP over raw sockets on the loopback address, so that a handler can also produce slow,
 * cut-off or hanging replies. Start opens the listener and runs AcceptLoop, which gives each
 * connection its own Serve task. Serve repeats one cycle: RequestReader parses a request, the
 * handler turns it into a response, and WriteAsync sends it. The connection ends when the client
 * closes it, asks for a close or gets a reply that forces one. All waits share one cancellation
 * token, which Dispose triggers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorin.SiteStandIn
{
    /// <summary>One HTTP request as it arrived: method, target (path and query), headers and body bytes.</summary>
    public sealed class HttpRequestData
    {
        public string Method;
        public string Target;
        /// <summary>
        /// Header names are case-insensitive in HTTP, hence the comparer.
        /// </summary>
        public readonly Dictionary<string, string> Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        public byte[] Body = Array.Empty<byte>();

        public string Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
        public string Path => Target.Split('?')[0];
        /// <summary>
        /// Takes everything after the first question mark, without decoding: "/a?x=1" gives "x=1",
        /// and a target without one gives an empty string.
        /// </summary>
        public string Query { get { int q = Target.IndexOf('?'); return q < 0 ? "" : Target.Substring(q + 1); } }
    }

    /// <summary>A reply: status, headers and either one body or pieces sent with chunked transfer.</summary>
    public sealed class HttpResponseData
    {
        public int Status = 200;
        /// <summary>
        /// A list of pairs and not a dictionary, so a reply can repeat a header and keep its order.
        /// WriteAsync adds the length, chunking and close headers itself.
        /// </summary>
        public readonly List<KeyValuePair<string, string>> Headers = new List<KeyValuePair<string, string>>();
        /// <summary>
        /// Ignored when Pieces is set.
        /// </summary>
        public byte[] Body = Array.Empty<byte>();
        /// <summary>When set, the body goes out in these pieces (chunked), each flushed, with <see cref="PieceDelay"/> between.</summary>
        public IEnumerable<byte[]> Pieces;
        public TimeSpan PieceDelay = TimeSpan.Zero;
        /// <summary>When set, the whole body's length is announced but only this many bytes are sent, then the connection is closed.</summary>
        public int? CutAfter;
        /// <summary>When set, nothing is answered and the connection is held open until the server stops.</summary>
        public bool Hang;

        public static HttpResponseData Text(string text, int status = 200, string contentType = "text/plain; charset=utf-8")
        {
            var r = new HttpResponseData { Status = status, Body = new UTF8Encoding(false).GetBytes(text ?? "") };
            r.Headers.Add(new KeyValuePair<string, string>("Content-Type", contentType));
            return r;
        }

        public static HttpResponseData Bytes(byte[] body, string contentType)
        {
            var r = new HttpResponseData { Body = body ?? Array.Empty<byte>() };
            r.Headers.Add(new KeyValuePair<string, string>("Content-Type", contentType));
            return r;
        }
    }

    /// <summary>A small HTTP/1.1 server on 127.0.0.1 over a TCP listener: keep-alive, chunked replies, port 0 for a free port.</summary>
    public sealed class MiniHttpServer : IDisposable
    {
        /// <summary>
        /// Runs on the connection's task, so requests on different connections can call it at the
        /// same time; state it shares needs its own locking.
        /// </summary>
        readonly Func<HttpRequestData, HttpResponseData> handler;
        readonly CancellationTokenSource stop = new CancellationTokenSource();
        TcpListener listener;

        /// <summary>
        /// Holds the real port only once Start has returned.
        /// </summary>
        public int Port { get; private set; }

        public MiniHttpServer(Func<HttpRequestData, HttpResponseData> handler) { this.handler = handler; }

        public void Start(int port)
        {
            listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            // With port 0 the system picks a free port, so the number must be read back from the
            // listener after it has started.
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = Task.Run(AcceptLoop);
        }

        async Task AcceptLoop()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the accept throw, which is
                // how Dispose ends this loop.
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                // Not awaited, so a slow or hanging connection does not keep others from being
                // accepted.
                _ = Task.Run(() => Serve(client));
            }
        }

        async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    // Sends small writes at once instead of gathering them, so separately flushed
                    // pieces are not held back.
                    client.NoDelay = true;
                    var stream = client.GetStream();
                    // One reader serves the whole connection, because its buffer may already hold
                    // the start of the next request.
                    var reader = new RequestReader(stream);
                    while (!stop.IsCancellationRequested)
                    {
                        var req = await reader.ReadAsync(stop.Token);
                        // Null means the client closed the connection or sent a request line or
                        // head that could not be completed.
                        if (req == null) return;
                        HttpResponseData resp;
                        // A failing handler costs only this request: the client gets a 500 and the
                        // connection stays usable.
                        try { resp = handler(req); }
                        catch (Exception e)
                        {
                            Console.Error.WriteLine("[stand-in] handler failed: " + e.Message);
                            resp = HttpResponseData.Text("server error", 500);
                        }
                        // Checked before anything is written, so the client sees an open
                        // connection with no bytes until the server stops.
                        if (resp.Hang)
                        {
                            try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                            return;
                        }
                        // A cut reply has to close the connection: the client still expects the
                        // missing bytes and would take the next reply for them.
                        bool close = resp.CutAfter.HasValue || string.Equals(req.Header("Connection"), "close", StringComparison.OrdinalIgnoreCase);
                        await WriteAsync(stream, resp, close);
                        if (close) return;
                    }
                }
                catch (Exception e) when (e is IOException || e is SocketException || e is OperationCanceledException || e is ObjectDisposedException)
                {
                }
            }
        }

        static string Reason(int status) => status switch
        {
            200 => "OK", 302 => "Found", 400 => "Bad Request", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status",
        };

        async Task WriteAsync(NetworkStream stream, HttpResponseData resp, bool close)
        {
            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(resp.Status).Append(' ').Append(Reason(resp.Status)).Append("\r\n");
            foreach (var h in resp.Headers) head.Append(h.Key).Append(": ").Append(h.Value).Append("\r\n");
            // The two framings exclude each other: pieces have no total known in advance, so they
            // go out chunked, while a plain body announces its length.
            if (resp.Pieces != null) head.Append("Transfer-Encoding: chunked\r\n");
            else head.Append("Content-Length: ").Append(resp.Body.Length).Append("\r\n");
            if (close) head.Append("Connection: close\r\n");
            head.Append("\r\n");
            // ASCII turns any other character in a header value into a question mark, so values
            // need to be encoded beforehand.
            var headBytes = Encoding.ASCII.GetBytes(head.ToString());
            await stream.WriteAsync(headBytes, stop.Token);
            if (resp.Pieces == null)
            {
                // The header above announced the full length. With a body of 1000 bytes and
                // CutAfter 100, the client is told 1000 and receives 100; the minimum keeps a
                // larger CutAfter within the body.
                await stream.WriteAsync(resp.Body.AsMemory(0, Math.Min(resp.Body.Length, resp.CutAfter ?? resp.Body.Length)), stop.Token);
                await stream.FlushAsync(stop.Token);
                return;
            }
            // Pieces are pulled from the sequence as they are sent, so a lazy sequence can produce
            // them along the way.
            foreach (var piece in resp.Pieces)
            {
                // A chunk of size zero marks the end of a chunked body, so an empty piece would
                // end the reply early.
                if (piece.Length == 0) continue;
                // Chunk sizes are hexadecimal: a piece of 26 bytes is announced as "1a".
                await stream.WriteAsync(Encoding.ASCII.GetBytes(piece.Length.ToString("x") + "\r\n"), stop.Token);
                await stream.WriteAsync(piece, stop.Token);
                await stream.WriteAsync(Encoding.ASCII.GetBytes("\r\n"), stop.Token);
                await stream.FlushAsync(stop.Token);
                if (resp.PieceDelay > TimeSpan.Zero) await Task.Delay(resp.PieceDelay, stop.Token);
            }
            // The zero chunk and the blank line tell the client that the body is complete, so the
            // connection can carry another request.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("0\r\n\r\n"), stop.Token);
            await stream.FlushAsync(stop.Token);
        }

        public void Dispose()
        {
            // Cancelling first releases pending reads, writes, delays and hanging replies. The
            // listener is null if Start was never called.
            stop.Cancel();
            try { listener?.Stop(); } catch (SocketException) { }
        }

        /// <summary>Reads requests from one connection: request line, headers, then a body by length or in chunks.</summary>
        sealed class RequestReader
        {
            readonly Stream stream;
            readonly byte[] buffer = new byte[16384];
            /// <summary>
            /// The unread bytes are those from start up to, but not including, end.
            /// </summary>
            int start, end;

            public RequestReader(Stream stream) { this.stream = stream; }

            /// <summary>
            /// Adds at least one byte after end, or returns false when the stream has ended. It may
            /// move unread bytes to the front, so callers must not keep buffer positions across a
            /// call.
            /// </summary>
            async Task<bool> FillAsync(CancellationToken token)
            {
                if (start > 0 && start == end) start = end = 0;
                // Reached only while a line is incomplete, since ReadExactAsync refills just when
                // nothing is unread. If start is 0, the line alone fills all 16384 bytes and no
                // room can be made.
                if (end == buffer.Length)
                {
                    if (start == 0) throw new IOException("request head too long");
                    Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                    end -= start;
                    start = 0;
                }
                int n = await stream.ReadAsync(buffer.AsMemory(end, buffer.Length - end), token);
                if (n <= 0) return false;
                end += n;
                return true;
            }

            async Task<string> ReadLineAsync(CancellationToken token)
            {
                while (true)
                {
                    // Scans again from start after every fill, because the bytes may have moved.
                    for (int i = start; i < end; i++)
                    {
                        if (buffer[i] != (byte)'\n') continue;
                        int len = i - start;
                        // Accepts lines ending in a bare line feed as well as the usual pair.
                        if (len > 0 && buffer[i - 1] == (byte)'\r') len--;
                        // Latin-1 maps each byte to one character, so no byte value is lost in
                        // decoding.
                        var line = Encoding.Latin1.GetString(buffer, start, len);
                        start = i + 1;
                        return line;
                    }
                    if (!await FillAsync(token)) return null;
                }
            }

            async Task<byte[]> ReadExactAsync(int count, CancellationToken token)
            {
                var result = new byte[count];
                int got = 0;
                while (got < count)
                {
                    // Uses up buffered bytes before reading more; a stream that ends early throws,
                    // and Serve then drops the connection.
                    if (start == end && !await FillAsync(token)) throw new IOException("body cut short");
                    int n = Math.Min(count - got, end - start);
                    Buffer.BlockCopy(buffer, start, result, got, n);
                    start += n;
                    got += n;
                }
                return result;
            }

            public async Task<HttpRequestData> ReadAsync(CancellationToken token)
            {
                string first;
                // Skips blank lines before the request line, such as a stray line end after an
                // earlier body.
                do
                {
                    first = await ReadLineAsync(token);
                    if (first == null) return null;
                } while (first.Length == 0);
                var parts = first.Split(' ');
                if (parts.Length < 2) return null;
                var req = new HttpRequestData { Method = parts[0], Target = parts[1] };
                while (true)
                {
                    var line = await ReadLineAsync(token);
                    if (line == null) return null;
                    if (line.Length == 0) break;
                    int colon = line.IndexOf(':');
                    if (colon <= 0) continue;
                    var name = line.Substring(0, colon).Trim();
                    var value = line.Substring(colon + 1).Trim();
                    // A repeated header is joined into one value, in the manner of cookies: "a=1"
                    // and "b=2" become "a=1; b=2".
                    req.Headers[name] = req.Headers.TryGetValue(name, out var had) ? had + "; " + value : value;
                }
                // Chunked framing is tested first, so a Content-Length sent along with it is
                // ignored.
                if (string.Equals(req.Header("Transfer-Encoding"), "chunked", StringComparison.OrdinalIgnoreCase))
                {
                    using var body = new MemoryStream();
                    while (true)
                    {
                        var sizeLine = await ReadLineAsync(token) ?? throw new IOException("chunk cut short");
                        // Anything after a semicolon is a chunk extension and is dropped: "1A;x=y"
                        // gives 26.
                        int size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
                        if (size == 0) { await ReadLineAsync(token); break; }
                        body.Write(await ReadExactAsync(size, token));
                        // Consumes the line end after the chunk's data, which would otherwise be
                        // read as the next size.
                        await ReadLineAsync(token);
                    }
                    req.Body = body.ToArray();
                }
                else if (int.TryParse(req.Header("Content-Length"), out var length) && length > 0)
                {
                    req.Body = await ReadExactAsync(length, token);
                }
                return req;
            }
        }
    }
}
