/*
 * Runs web requests against a real loopback server and checks what they report on success,
 * failure, time-out, size limits and cancellation. A typical test maps a route, starts a request
 * and runs engine frames until it is done, because a worker's result waits in the engine's
 * dispatcher until a frame delivers it. Tests that need the moment before delivery wait on the
 * dispatcher's pending count instead. Flags set by server handlers run on other threads, so they
 * are read and written through Volatile or Interlocked. The nested component serves both as a
 * coroutine that waits for a request and as the owner a request is tied to.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using static Skidvane.Platform.Tests.Web.WebTestSupport;

namespace Skidvane.Platform.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so engine, server and routes
    /// are not shared between cases.
    /// </summary>
    private readonly GameEngine _engine = new();
    private readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    // ---- Successful downloads ----

    public static TheoryData<byte[], string, string> TextBodies => new()
    {
        { Encoding.UTF8.GetBytes("héllo ✓"), "text/plain", "héllo ✓" },
        { Encoding.UTF8.GetBytes("{\"slots\":[]}"), "application/json; charset=utf-8", "{\"slots\":[]}" },
        { Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1", "café" },
        { [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("3\n")], "text/plain", "3\n" },
        { Encoding.UTF8.GetBytes("fine"), "text/plain; charset=no-such-charset", "fine" },
        { [], "text/plain", "" },
    };

    /// <summary>
    /// The Latin-1 row holds é as the single byte E9, which is not valid UTF-8 there, so it passes
    /// only if the declared charset is used. The row with the leading EF BB BF expects those three
    /// bytes to be gone from the text. An unknown charset falls back to UTF-8 instead of failing,
    /// and an empty body is a success with empty text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextBodies))]
    public void TextIsDecodedByByteOrderMarkThenCharsetThenUtf8(byte[] body, string contentType, string expected)
    {
        _server.MapBody("/text", body, contentType);

        WebRequest request = WebRequest.GetText(_server.Url("/text"));
        RunUntilDone(_engine, request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(expected, request.Text);
    }

    /// <summary>
    /// The body is sent with a Content-Length, so the chunks meant here are the pieces in which the
    /// client reads it, not chunked transfer encoding. The fixed seed gives the same 300,000 bytes
    /// on each run, so a failure can be repeated.
    /// </summary>
    [Fact]
    public void BytesArriveExactlyAsSentAcrossManyChunks()
    {
        byte[] body = new byte[300_000];
        new Random(7).NextBytes(body);
        _server.MapBody("/blob", body);

        WebRequest request = WebRequest.GetBytes(_server.Url("/blob"));
        RunUntilDone(_engine, request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, request.Bytes);
        Assert.Null(request.Picture);
    }

    [Fact]
    public void APngPictureIsDecodedToRgbaWithItsSizeAndColoursAndKeepsItsFileBytes()
    {
        // Three by two pixels of four bytes each, 24 in all. Two pixels have an alpha below 255 to
        // show that colours are not multiplied by it: 10, 20, 30 at alpha 128 would otherwise
        // become about 5, 10, 15, and the white pixel at alpha 0 would turn black.
        byte[] rgba =
        [
            255, 0, 0, 255,    0, 255, 0, 255,    0, 0, 255, 255,
            10, 20, 30, 128,   255, 255, 255, 0,  0, 0, 0, 255,
        ];
        byte[] png = TestPng.Encode(3, 2, rgba);
        _server.MapBody("/uploads/adverts/1a.png", png, "image/png");

        WebRequest request = WebRequest.GetPicture(_server.Url("/uploads/adverts/1a.png"));
        RunUntilDone(_engine, request);

        Assert.True(request.Succeeded, request.Error);
        Picture picture = Assert.IsType<Picture>(request.Picture);
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal(rgba, picture.Pixels);
        Assert.Equal(png, request.Bytes);
    }

    /// <summary>
    /// Each row has a label, a body and a part of the expected error, and the differing errors tell
    /// which check turned the body down. 8000 × 8000 is 64 million pixels and meets the pixel
    /// limit, while 100,000 × 100,000 is 10 billion, more than a 32-bit count can hold, and is
    /// reported by a different message.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "not an image", Encoding.UTF8.GetBytes("<html>There was an error</html>"), "neither PNG nor JPEG" },
        { "a size beyond the pixel limit", TestPng.Build(8000, 8000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), "limit" },
        { "a size beyond what the decoder takes", TestPng.Build(100_000, 100_000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), "damaged or too large" },
        { "damaged image data", TestPng.Build(4, 4, [1, 2, 3, 4, 5, 6, 7, 8]), "could not be decoded" },
        { "a file cut off in its image data", CutOff(TestPng.Encode(16, 16, Noise(16 * 16 * 4)), 40), "could not be decoded" },
    };

    /// <summary>
    /// Random pixels hardly compress, so the encoded image data stays long and dropping the last 40
    /// bytes of the file reaches into it instead of removing only the 12-byte end chunk.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(3).NextBytes(bytes);
        return bytes;
    }

    private static byte[] CutOff(byte[] data, int dropped) => data[..^dropped];

    /// <summary>
    /// Each body is served with status 200 as image/png, so neither the status nor the content type
    /// is enough for success. The bytes must be empty although the download itself completed: a
    /// failed decode discards them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ABodyThatIsNoUsablePictureFailsThePictureRequest(string label, byte[] body, string errorPart)
    {
        _server.MapBody("/pic", body, "image/png");

        WebRequest request = WebRequest.GetPicture(_server.Url("/pic"));
        RunUntilDone(_engine, request);

        Assert.False(request.Succeeded, label);
        Assert.Contains(errorPart, request.Error);
        Assert.Null(request.Picture);
        Assert.Empty(request.Bytes);
    }

    // ---- Failures ----

    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    [InlineData(500)]
    [InlineData(503)]
    public void AStatusOutside2xxIsAFailureWithTheStatusAndNoBody(int status)
    {
        // The handler does send a body, so the empty text checked below shows that the request
        // withholds it, not that there was none.
        _server.Map("/status", x => x.RespondAsync(status, "There was an error"u8.ToArray(), "text/plain"));

        WebRequest request = WebRequest.GetText(_server.Url("/status"));
        RunUntilDone(_engine, request);

        Assert.False(request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(), request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void ARefusedConnectionIsAFailureWithoutStatus()
    {
        // Listening briefly and stopping again yields a port number that was free a moment ago, so
        // the connection is refused. With no response received, the status stays 0.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        WebRequest request = WebRequest.GetText($"http://127.0.0.1:{closedPort}/");
        RunUntilDone(_engine, request);

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Connection failed", request.Error);
    }

    /// <summary>
    /// The time-out has to cover the whole exchange. In the second case the head and 10 of the 1000
    /// promised bytes arrive before the silence, so receiving a response head must not end the time
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("before the response")]
    [InlineData("in the middle of the body")]
    public void AServerThatStopsAnsweringTimesTheRequestOut(string where)
    {
        _server.Map("/slow", async x =>
        {
            if (where != "before the response")
            {
                await x.WriteHeadAsync(200, "OK", "Content-Length: 1000");
                await x.Stream.WriteAsync(new byte[10], x.Stopping);
            }
            await x.StallAsync();
        });
        var clock = Stopwatch.StartNew();

        WebRequest request = WebRequest.GetBytes(_server.Url("/slow"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(0.3) });
        RunUntilDone(_engine, request);

        Assert.False(request.Succeeded);
        Assert.Contains("Timed out after 0.3 s", request.Error);
        // The lower bound lies a little under 0.3 s to allow for timer inaccuracy; the upper one
        // leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
    }

    /// <summary>
    /// With a Content-Length the size is known from the head, whereas a chunked body has to be
    /// counted while it is read. Both ways must agree on the boundary: 1000 bytes pass and 1001
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(1000, false, true)]
    [InlineData(1001, false, false)]
    [InlineData(1000, true, true)]
    [InlineData(1001, true, false)]
    public void TheSizeCapAdmitsABodyOfExactlyTheCapAndNothingLarger(int length, bool chunked, bool succeeds)
    {
        byte[] body = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        _server.Map("/sized", async x =>
        {
            if (!chunked)
            {
                await x.RespondAsync(200, body, "application/octet-stream");
                return;
            }
            await x.WriteHeadAsync(200, "OK", "Transfer-Encoding: chunked");
            // Math.Min shortens the last chunk: 1001 bytes go out as 300, 300, 300 and 101.
            for (int at = 0; at < length; at += 300) await x.WriteChunkAsync(body.AsMemory(at, Math.Min(300, length - at)));
            await x.EndChunksAsync();
        });

        WebRequest request = WebRequest.GetBytes(_server.Url("/sized"), new WebRequestOptions { MaxBytes = 1000 });
        RunUntilDone(_engine, request);

        Assert.Equal(succeeds, request.Succeeded);
        if (succeeds) Assert.Equal(body, request.Bytes);
        else Assert.Contains("larger than the 1000-byte limit", request.Error);
    }

    [Fact]
    public void AnEndlessBodyIsCutOffAtTheCapWithoutBeingReadToTheEnd()
    {
        // Counted on a server task and read by the test, hence Interlocked. The cap of 256 KiB can
        // be passed only once four chunks of 64 KiB are through and part of a fifth has arrived,
        // which gives the lower bound of the final check.
        long sent = 0;
        _server.Map("/endless", async x =>
        {
            await x.WriteHeadAsync(200, "OK", "Transfer-Encoding: chunked");
            byte[] chunk = new byte[64 * 1024];
            // The loop has no exit of its own. It ends when a write throws because the client hung
            // up or the server is stopping, and the server swallows that exception.
            while (true)
            {
                await x.WriteChunkAsync(chunk);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });

        WebRequest request = WebRequest.GetBytes(_server.Url("/endless"),
            new WebRequestOptions { MaxBytes = 256 * 1024, Timeout = TimeSpan.FromSeconds(20) });
        RunUntilDone(_engine, request, maxSeconds: 20);

        Assert.False(request.Succeeded);
        Assert.Contains("limit", request.Error);
        Assert.Empty(request.Bytes);
        // The server is stopped by the client hanging up; only what fitted in socket buffers went out after the cap.
        Assert.InRange(Interlocked.Read(ref sent), 256 * 1024, 64L * 1024 * 1024);
    }

    /// <summary>
    /// The head announces 100 TiB and no body follows. No cap is set, so the default of 8 × 1024 ×
    /// 1024 = 8,388,608 bytes applies. The 10 s allowed for the run is shorter than the 30 s
    /// time-out, so a request that waited for the body would not pass.
    /// </summary>
    [Fact]
    public void ADeclaredLengthBeyondTheCapFailsAtOnceWithoutWaitingForTheBody()
    {
        _server.Map("/huge", async x =>
        {
            await x.WriteHeadAsync(200, "OK", $"Content-Length: {100L * 1024 * 1024 * 1024}");
            await x.StallAsync();
        });

        WebRequest request = WebRequest.GetBytes(_server.Url("/huge"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(30) });
        RunUntilDone(_engine, request, maxSeconds: 10);

        Assert.Contains("larger than the 8388608-byte limit", request.Error);
    }

    /// <summary>
    /// The body is plain text whatever the header says, so decompression fails after a good status
    /// has arrived. That failure must still finish the request, or the routine waiting for it would
    /// hang for good.
    /// </summary>
    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    [InlineData("br")]
    public void ABodyThatClaimsACompressionItDoesNotHaveFailsTheRequestAndResumesItsRoutine(string encoding)
    {
        byte[] plain = Encoding.UTF8.GetBytes("{\"slots\":[]} and not compressed at all");
        _server.Map("/claims", async x =>
        {
            await x.WriteHeadAsync(200, "OK", "Content-Type: application/json", $"Content-Encoding: {encoding}", $"Content-Length: {plain.Length}");
            await x.Stream.WriteAsync(plain, x.Stopping);
        });
        var downloader = new GameObject("Promo").AddComponent<Downloader>();
        downloader.Url = _server.Url("/claims");

        var clock = Stopwatch.StartNew();
        // The request is made inside the routine, so there is none to wait on yet; the loop runs
        // frames until both steps are recorded. The short sleep gives the network threads time,
        // and the 10 s limit keeps a routine that never resumes from hanging the test.
        while (downloader.Steps.Count < 2 && clock.Elapsed.TotalSeconds < 10)
        {
            _engine.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.Equal("sent", downloader.Steps[0]);
        // Nothing follows the colon because a failed request has empty text. Assert.Single also
        // checks that the routine resumed exactly once.
        Assert.Equal("done:", Assert.Single(downloader.Steps.Skip(1)));
        Assert.False(downloader.Request!.Succeeded);
        Assert.Contains("could not be decoded", downloader.Request.Error);
    }

    /// <summary>
    /// The infinite time-out is represented as -1 ms, so it is refused along with the negative one.
    /// 100 days is 8,640,000,000 ms, more than a 32-bit millisecond count holds.
    /// </summary>
    public static TheoryData<TimeSpan> UnusableTimeouts => new() { TimeSpan.Zero, TimeSpan.FromSeconds(-2), System.Threading.Timeout.InfiniteTimeSpan, TimeSpan.FromDays(100) };

    [Theory]
    [MemberData(nameof(UnusableTimeouts))]
    public void ATimeOutThatIsNotAPositiveBoundedLengthIsRefusedWhenTheOptionsAreMade(TimeSpan timeout)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new WebRequestOptions { Timeout = timeout });
        Assert.Contains("time-out", error.Message);
        // A "with" expression copies the options and then sets the property, so the check has to
        // run there as well as in an object initialiser.
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequestOptions.Default with { Timeout = timeout });
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    public void ASizeCapThatAdmitsNothingIsRefusedWhenTheOptionsAreMade(long cap)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebRequestOptions { MaxBytes = cap });
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebRequestOptions { MaxPicturePixels = cap });
    }

    /// <summary>
    /// The two moments differ in what has to be stopped: an open connection, or a finished result
    /// that is queued but not yet delivered by a frame.
    /// </summary>
    public enum RequesterGone { WhileDownloading, AfterTheResultArrived }

    [Theory]
    [InlineData(RequesterGone.WhileDownloading)]
    [InlineData(RequesterGone.AfterTheResultArrived)]
    public void ARequestWhoseRequesterIsDestroyedIsCancelledAndNeverCallsBack(RequesterGone when)
    {
        bool received = false, hungUp = false;
        _server.Map("/hang", async x =>
        {
            Volatile.Write(ref received, true);
            await x.StallAsync();
            // Reached only if the stall ends because the client closed the connection. A stopping
            // server throws out of the stall, so it cannot set this flag.
            Volatile.Write(ref hungUp, true);
        });
        _server.MapBody("/ok", "1"u8.ToArray(), "text/plain");
        var requester = new GameObject("Banner");
        // Its Url stays empty, so its Start fetches nothing and it serves purely as the owner.
        var owner = requester.AddComponent<Downloader>();
        _engine.Frame(1f / 60f);

        WebRequest request = WebRequest.GetText(_server.Url(when == RequesterGone.WhileDownloading ? "/hang" : "/ok"), requester: owner);
        var completions = 0;
        request.Completed += _ => completions++;
        // Destroying the owner earlier would miss the case under test: the server must already
        // hold the request, or the result must already be waiting in the dispatcher.
        if (when == RequesterGone.WhileDownloading) WaitFor(() => Volatile.Read(ref received));
        else WaitFor(() => _engine.Dispatcher.PendingCount > 0);

        GameObject.Destroy(requester);
        _engine.RunFrames(3);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.RequesterDestroyedError, request.Error);
        if (when == RequesterGone.WhileDownloading) WaitFor(() => Volatile.Read(ref hungUp));
        _engine.RunFrames(3);
        // A handler added after the end must stay silent too. This differs from a request refused
        // for its address, which does call a handler added late.
        request.Completed += _ => completions++;
        Assert.Equal(0, completions);
    }

    [Fact]
    public void ARequestMadeForARequesterAlreadyDestroyedIsNeverSent()
    {
        bool received = false;
        _server.Map("/never", async x =>
        {
            Volatile.Write(ref received, true);
            await x.RespondAsync(200, "1"u8.ToArray(), "text/plain");
        });
        var requester = new GameObject("Banner");
        var owner = requester.AddComponent<Downloader>();
        // No frame runs between this and the request, so the owner must count as destroyed from
        // this call on.
        GameObject.Destroy(requester);

        WebRequest request = WebRequest.GetText(_server.Url("/never"), requester: owner);
        var completions = 0;
        request.Completed += _ => completions++;
        _engine.RunFrames(3);
        // Gives a request sent in spite of this time to reach the server; without the wait, the
        // check that nothing was received could pass too early.
        Thread.Sleep(100);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.RequesterDestroyedError, request.Error);
        Assert.Equal(0, completions);
        Assert.False(Volatile.Read(ref received));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/ad/1.json")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("http://")]
    public void OnlyHttpAndHttpsAddressesAreFetchedAndOthersFailBeforeAnyFrame(string url)
    {
        WebRequest request = WebRequest.GetText(url);
        var seen = new List<WebRequest>();
        request.Completed += seen.Add;

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // The handler was added after the failure and is still called, once and immediately.
        // Nothing is queued in the dispatcher, so callers need no frame to learn of the error.
        Assert.Equal([request], seen);
        Assert.Equal(0, _engine.Dispatcher.PendingCount);
    }

    // ---- Main-thread hand-over ----

    [Fact]
    public void TheResultLandsOnTheMainThreadOnlyWhenAFrameRuns()
    {
        _server.MapBody("/ping", "1"u8.ToArray(), "text/plain");
        int mainThread = Environment.CurrentManagedThreadId;
        var completedOn = new List<int>();

        WebRequest request = WebRequest.GetText(_server.Url("/ping"));
        request.Completed += r => completedOn.Add(Environment.CurrentManagedThreadId);
        // The worker has finished by now, yet the request must still look unfinished with empty
        // text until the frame below delivers the result.
        WaitFor(() => _engine.Dispatcher.PendingCount > 0);

        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);
        _engine.Frame(1f / 60f);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("1", request.Text);
        _engine.RunFrames(3);
        // Comparing the whole list checks two things: the handler ran on the test's own thread,
        // and it ran once even though more frames followed.
        Assert.Equal([mainThread], completedOn);
    }

    /// <summary>
    /// Records the order of events in a routine that waits for a request. Url has to be set before
    /// the first frame, because Start reads it then and does nothing if it is empty.
    /// </summary>
    private sealed class Downloader : Component
    {
        public string Url = "";
        public readonly List<string> Steps = new();
        public WebRequest? Request;

        protected internal override void Start()
        {
            if (Url.Length > 0) StartCoroutine(Fetch());
        }

        private IEnumerator Fetch()
        {
            Request = WebRequest.GetText(Url);
            Steps.Add("sent");
            // Yielding the request suspends the routine until it is done, whether it succeeded or
            // failed. The next step records "resumed early" if the engine continues too soon,
            // which makes the comparisons in the tests fail.
            yield return Request;
            Steps.Add(Request.IsDone ? "done:" + Request.Text : "resumed early");
        }
    }

    [Fact]
    public void ATimedRoutineWaitsForARequestAndResumesOnceItIsDone()
    {
        _server.MapBody("/stat", "3\nmore"u8.ToArray(), "text/plain");
        var downloader = new GameObject("Stats").AddComponent<Downloader>();
        downloader.Url = _server.Url("/stat");

        var clock = Stopwatch.StartNew();
        while (downloader.Steps.Count < 2 && clock.Elapsed.TotalSeconds < 10)
        {
            _engine.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.Equal(["sent", "done:3\nmore"], downloader.Steps);
    }

    [Fact]
    public void AbortFailsTheRequestAtOnceHangsUpAndIgnoresALateResult()
    {
        bool received = false, hungUp = false;
        _server.Map("/hang", async x =>
        {
            Volatile.Write(ref received, true);
            await x.StallAsync();
            Volatile.Write(ref hungUp, true);
        });
        WebRequest request = WebRequest.GetText(_server.Url("/hang"));
        var completions = 0;
        request.Completed += _ => completions++;
        // Aborting before the server has the request would leave no open connection whose closing
        // could be observed.
        WaitFor(() => Volatile.Read(ref received));

        // Takes effect inside the call: the request is done with no frame run in between.
        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        WaitFor(() => Volatile.Read(ref hungUp));
        WaitFor(() => _engine.Dispatcher.PendingCount > 0); // the worker's own late result
        _engine.RunFrames(3);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        // Abort does call the completion handlers, unlike the destruction of the requester. The
        // count stays at 1 because the late result, delivered by the frames above, must neither
        // complete the request again nor replace its error.
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Once a result has been delivered, Abort changes nothing: success and text both stay.
    /// </summary>
    [Fact]
    public void AbortAfterSuccessKeepsTheResult()
    {
        _server.MapBody("/ok", "kept"u8.ToArray(), "text/plain");
        WebRequest request = WebRequest.GetText(_server.Url("/ok"));
        RunUntilDone(_engine, request);

        request.Abort();

        Assert.True(request.Succeeded);
        Assert.Equal("kept", request.Text);
    }

    [Fact]
    public void AFailingCompletionHandlerIsLoggedAndDoesNotStopTheOthers()
    {
        _server.MapBody("/ok", "x"u8.ToArray(), "text/plain");
        var errors = new List<string>();
        void Capture(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // The event is static and outlives the test, so the finally block has to detach the
        // handler even when an assertion fails.
        Log.LineWritten += Capture;
        try
        {
            WebRequest request = WebRequest.GetText(_server.Url("/ok"));
            var reached = false;
            // The failing handler is added first on purpose. Invoking a .NET event in the ordinary
            // way stops at the first exception, so the second handler is reached only if each one
            // is called and guarded separately.
            request.Completed += _ => throw new InvalidOperationException("handler broke");
            request.Completed += _ => reached = true;
            RunUntilDone(_engine, request);

            Assert.True(reached);
            Assert.Contains(errors, e => e.Contains("handler broke"));
        }
        finally
        {
            Log.LineWritten -= Capture;
        }
    }
}
