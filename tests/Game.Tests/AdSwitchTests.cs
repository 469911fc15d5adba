/*
 * Checks how the ad switch is downloaded, stored and applied, using a real HTTP server on the
 * loopback address and the real start-up scene. AdDocumentServer answers the getter's requests
 * from background threads, while SwitchRun wires up settings, scripted SDKs and host, then steps
 * frames on the test's thread. A usable document changes the stored AdsUsed value and activates
 * one child of the getter half a game second later; a failed one changes nothing and is asked for
 * again. Two clocks are in play: retries and waits run in game time, which moves only with frames,
 * while requests take real time. ProcessState and AdSdks are process-wide, so a run resets the
 * state first and installs the SDKs before it opens the scene.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>An HTTP server on 127.0.0.1 whose answer the test chooses; it counts the requests.</summary>
internal sealed class AdDocumentServer : IDisposable
{
    /// <summary>
    /// Owned by this object. Closing it makes the pending GetContextAsync throw, which is how the
    /// accept loop ends.
    /// </summary>
    private readonly HttpListener listener = new();
    /// <summary>
    /// Raised on a pool thread and read by the test's thread, hence Interlocked for the write and
    /// Volatile for the read.
    /// </summary>
    private int requests;

    /// <summary>
    /// The listener is already started when the constructor returns, so a client may connect at
    /// once; only the accept loop runs in the background.
    /// </summary>
    public AdDocumentServer(Func<HttpListenerContext, Task> answer)
    {
        // The prefix needs a concrete port number, so a free one is looked up before the listener
        // is set up.
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Counted before the answer is produced, so a request that is never answered still
                // counts, and a followed redirect counts as two.
                Interlocked.Increment(ref requests);
                // The answer runs as its own task so that one that never finishes cannot keep the
                // loop from accepting the next request.
                _ = Task.Run(async () =>
                {
                    try { await answer(context); }
                    catch (Exception) { /* the client went away */ }
                });
            }
        });
    }

    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}";
    public int Requests => Volatile.Read(ref requests);

    /// <summary>
    /// Builds an answer that sends the given text with the given status, but 404 for a path other
    /// than the getter's document path. A test whose getter asked for the wrong path would
    /// therefore see a failed download.
    /// </summary>
    public static Func<HttpListenerContext, Task> Body(string body, int status = 200) => async context =>
    {
        if (context.Request.Url!.AbsolutePath != AdSettingGetter.DocumentPath) status = 404;
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    };

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port; its number is read and the port
    /// released again. The "refused" case uses the same method to get an address where nobody
    /// listens.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The "refused" case calls this early and the using statement calls it again, so it has to
    /// bear a second call.
    /// </summary>
    public void Dispose() => listener.Close();
}

/// <summary>The real start-up scene with every ad value supplied, the scripted SDKs, and the ad switch's server.</summary>
internal sealed class SwitchRun
{
    /// <summary>
    /// Opening the scene starts the ad objects, so settings, HTTP options, SDKs and the stored
    /// switch must all be in place before the last line. An empty server string means no address,
    /// and a null adsUsed leaves the stored key missing, which is not the same as storing 0.
    /// </summary>
    public SwitchRun(string server, int? adsUsed = null, Action<HttpService>? http = null)
    {
        ProcessState.Reset();
        var values = AdConfigTests.Valid();
        values[AdConfig.AdSettingsServer] = server;
        Host = new HeadlessHost(GameScenes.CreateRegistry(), options: new RuntimeOptions { Supplied = SuppliedSettings.FromValues(values) });
        // Runs before the scene opens, so a changed timeout already holds for the first request.
        http?.Invoke(Host.Runtime.Http);
        // The SDKs get a function for the clock, not a value, so the times they record follow the
        // host's game time.
        AdSdks.Use(new ScriptedMediationSdk(() => Host.Runtime.Time.TimeExact), new ScriptedNetworkSdk(() => Host.Runtime.Time.TimeExact));
        if (adsUsed is int v) Host.Runtime.Settings.SetInt(StoredKeys.AdsUsed, v);
        Host.Open(GameScenes.StartUp);
    }

    public HeadlessHost Host { get; }
    public AdSettingGetter Getter => Host.Get<AdSettingGetter>()!;
    public Transform Holder => Host.FindRequired(AdObjects.GetterName).Transform;
    /// <summary>
    /// Under the getter the index equals the switch value: 0 is the network child and 1 the
    /// mediation child. The chooser holds its two children in the opposite order.
    /// </summary>
    public bool ChildActive(int k) => Holder.GetChild(k).GameObject.ActiveSelf;
    public double Now => Host.Runtime.Time.TimeExact;

    /// <summary>Lines of the HTTP service about finished requests for the document (one per attempt).</summary>
    public int Attempts(string url) => Host.Runtime.Log.RecentLines.Count(l => l.StartsWith("HTTP GET " + url, StringComparison.Ordinal));

    /// <summary>Runs frames, letting real time pass too, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, int realMilliseconds = 30_000)
    {
        // The limit is in real time because the download is; the number of frames run before it is
        // reached depends on the machine.
        var until = DateTime.UtcNow.AddMilliseconds(realMilliseconds);
        while (DateTime.UtcNow < until)
        {
            // A frame comes before the check, so game time moves on by at least one frame even if
            // the condition already holds.
            Host.RunFrame();
            if (condition()) return true;
            // Gives the request's threads real time to get on, and keeps game time from racing far
            // ahead of the download.
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Runs frames without waiting in real time. It stops at the first frame that reaches the end,
    /// so it can overshoot by up to one frame.
    /// </summary>
    public void RunGameSeconds(double seconds)
    {
        // The tolerance of 1e-9 used with this value keeps a rounding error in the summed frame
        // times from costing an extra frame.
        double end = Now + seconds;
        while (Now < end - 1e-9) Host.RunFrame();
    }
}

public class AdSwitchTests
{
    /// <summary>
    /// Only the exact text "0" in the first record selects 0. A padded " 0 " or an unknown word
    /// like "off" gives 1, a second record is ignored, and so are extra fields.
    /// </summary>
    [Theory]
    [InlineData("{\"AdSetting\":[{\"useAds\":\"0\"}]}", 0)]
    [InlineData("{\"AdSetting\":[{\"useAds\":\"1\"}]}", 1)]
    [InlineData("{\"AdSetting\":[{\"useAds\":\" 0 \"}]}", 1)]
    [InlineData("{\"AdSetting\":[{\"useAds\":\"off\"}]}", 1)]
    [InlineData("{\"AdSetting\":[{\"useAds\":\"1\"},{\"useAds\":\"0\"}]}", 1)]
    [InlineData("{\"version\":3,\"AdSetting\":[{\"useAds\":\"0\",\"note\":\"x\"}]}", 0)]
    public void A_document_stores_its_first_choice_and_half_a_second_later_brings_up_that_back_end(string document, int stored)
    {
        using var server = new AdDocumentServer(AdDocumentServer.Body(document));
        // Starts from the opposite value, so that the stored choice can only be right if the
        // document was really applied.
        var run = new SwitchRun(server.Base, adsUsed: stored == 0 ? 1 : 0);
        Assert.True(run.RunUntil(() => run.Getter.dataReceived.Length > 0), "the document never arrived");
        double arrived = run.Now;
        Assert.Equal(document, run.Getter.dataReceived);

        // At 0.45 s the choice must be neither stored nor shown; the further 0.1 s crosses the
        // half-second mark at about 0.55 s.
        run.RunGameSeconds(0.45);
        Assert.False(run.ChildActive(0) || run.ChildActive(1));
        Assert.Equal(stored == 0 ? 1 : 0, run.Host.Runtime.Settings.GetInt(StoredKeys.AdsUsed));
        run.RunGameSeconds(0.1);
        // Guards the test's own timing: the checks below mean something only if the half second
        // has really passed.
        Assert.True(run.Now - arrived >= 0.5);
        Assert.Equal(stored, run.Host.Runtime.Settings.GetInt(StoredKeys.AdsUsed));
        // Under the getter child 0 holds the network wrapper and child 1 the mediation one.
        Assert.True(run.ChildActive(stored));
        Assert.False(run.ChildActive(1 - stored));
        if (stored == 0) Assert.NotNull(run.Holder.GetChild(0).GameObject.GetComponent<NetworkAds>());
        else Assert.NotNull(run.Holder.GetChild(1).GameObject.GetComponent<MediationAds>());
        // A document that could be used is not fetched a second time.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Turns a case name into a server answer. The bodies for "status 500" and for the cap are
    /// readable and choose 0, so a getter that used them would change the stored 1. The padding is
    /// 300 * 1024 = 307,200 characters. "refused" needs an answer only because the server is
    /// constructed before it is closed.
    /// </summary>
    private static Func<HttpListenerContext, Task> Failing(string failure) => failure switch
    {
        "status 500" => AdDocumentServer.Body("{\"AdSetting\":[{\"useAds\":\"0\"}]}", 500),
        "body over the cap" => AdDocumentServer.Body("{\"AdSetting\":[{\"useAds\":\"0\"}],\"pad\":\"" + new string('x', 300 * 1024) + "\"}"),
        "never answers" => _ => Task.Delay(Timeout.Infinite),
        "redirect to https" => context =>
        {
            // The target differs from the requested address only in its scheme, so the change of
            // scheme is the one reason to refuse it.
            context.Response.StatusCode = 302;
            context.Response.RedirectLocation = $"https://127.0.0.1:{context.Request.Url!.Port}{AdSettingGetter.DocumentPath}";
            context.Response.Close();
            return Task.CompletedTask;
        },
        "refused" => AdDocumentServer.Body(""),
        // Anything else is a document that arrives whole but holds no choice.
        _ => AdDocumentServer.Body(failure),
    };

    /// <summary>
    /// Three attempts of a download that fails the same way each time: the next request is asked
    /// for the given game seconds after each failure, and "AdsUsed" stays as it was.
    /// </summary>
    private static SwitchRun AssertRetriedAfter(string failure, params double[] delays)
    {
        using var server = new AdDocumentServer(Failing(failure));
        // For "refused" the address is a port that was free a moment ago, not the server's, so the
        // connection itself fails.
        string url = failure == "refused" ? $"http://127.0.0.1:{AdDocumentServer.FreePort()}" : server.Base;
        if (failure == "refused") server.Dispose();
        // Starts from 1 because the unusable documents that hold a choice say 0. The 300 ms
        // timeout is real time and keeps the case that never answers short.
        var run = new SwitchRun(url, adsUsed: 1, http: h => h.Timeout = TimeSpan.FromMilliseconds(300));

        // A request has started once the server saw it (or, with no server, once it failed).
        int Started() => failure == "refused" ? run.Attempts(url) : server.Requests;
        var http = run.Host.Runtime.Http;
        for (int attempt = 1; attempt <= delays.Length; attempt++)
        {
            // Attempt n is followed by delays[n - 1]: with 2, 4, 8 the third failure waits 8 s and
            // leads to a fourth request, which is awaited after the loop.
            double delay = delays[attempt - 1];
            Assert.True(run.RunUntil(() => Started() == attempt), $"attempt {attempt} never went out");
            // The request ends on its own thread: wait for that in real time, running no frames
            // (game time would run on meanwhile). Generous: the machine may be loaded.
            Assert.True(SpinWait.SpinUntil(() => http.RequestsEnded == attempt, TimeSpan.FromSeconds(30)), $"attempt {attempt} never ended");
            run.Host.RunFrame(); // the getter sees the failure (or reads the document) and waits
            double failedAt = run.Now;
            // Stops 0.1 s short of the retry, so for a delay of 2 s no new request may exist after
            // 1.9 s.
            run.RunGameSeconds(delay - 0.1);
            // Real time for a request sent too early to reach the server and be counted; without
            // it the next check could pass by luck.
            Thread.Sleep(250);
            Assert.Equal(attempt, Started());
            // The retry is timed in game time where the getter asks for it: a frame here takes far
            // less real time than one of play, so the request's trip to the server would add to it.
            Assert.True(run.RunUntil(() => http.RequestsAsked == attempt + 1, 30_000), $"no retry asked for after attempt {attempt}");
            // The wait may have begun a frame before failedAt was taken.
            Assert.InRange(run.Now - failedAt, delay - 0.05, delay + 0.1);
        }
        // The loop ends once the last retry has been asked for, which is before the server has
        // necessarily seen it.
        Assert.True(run.RunUntil(() => Started() == delays.Length + 1, 30_000), "the last retry never went out");
        Assert.Equal(1, run.Host.Runtime.Settings.GetInt(StoredKeys.AdsUsed));
        Assert.False(run.ChildActive(0) || run.ChildActive(1));
        return run;
    }

    /// <summary>A server that cannot be reached or answers with an error: a new request one second (game time) after each failure.</summary>
    [Theory]
    [InlineData("status 500", "answered 500")]
    [InlineData("refused", "failed")]
    [InlineData("redirect to https", "to another scheme (https) refused")]
    public void A_failed_download_is_tried_again_one_second_later_and_changes_nothing(string failure, string why)
    {
        // Three equal delays show that the wait does not grow from one failure to the next.
        var run = AssertRetriedAfter(failure, 1, 1, 1);
        Assert.True(run.Host.Runtime.Log.RecentLines.Any(l => l.StartsWith("HTTP GET ", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal)), why);
    }

    /// <summary>
    /// A download that timed out, or a document that came but cannot be used, would come back the
    /// same a second later: it is tried again with the ad wrapper's back-off, 2, 4, 8 s.
    /// </summary>
    [Theory]
    [InlineData("body over the cap", "over the cap")]
    [InlineData("never answers", "timed out")]
    [InlineData("{\"Other\":[{\"useAds\":\"0\"}]}", "no \"AdSetting\" records")]
    [InlineData("{\"AdSetting\":[]}", "no \"AdSetting\" records")]
    [InlineData("{\"AdSetting\":[{\"useAds\":\"0\"}]", "could not be read")]
    [InlineData("not json at all", "could not be read")]
    [InlineData("", "could not be read")]
    public void A_document_that_cannot_be_used_or_a_timeout_is_tried_again_with_the_back_off_and_changes_nothing(string failure, string why)
    {
        // The wait doubles with each failure in a row; the log line checked below belongs to the
        // third one.
        var run = AssertRetriedAfter(failure, 2, 4, 8);
        Assert.True(run.Host.Runtime.Log.Contains(why), why);
        Assert.True(run.Host.Runtime.Log.Contains("The ad settings will be fetched again in 8 s."));
    }

    [Fact]
    public void A_redirect_on_the_same_scheme_is_followed()
    {
        // Answers by hand instead of through Body, which would give the moved path a 404. The
        // Location is relative, so scheme, host and port stay the same.
        using var server = new AdDocumentServer(async context =>
        {
            if (context.Request.Url!.AbsolutePath == AdSettingGetter.DocumentPath)
            {
                context.Response.StatusCode = 301;
                context.Response.RedirectLocation = "/moved" + AdSettingGetter.DocumentPath;
                context.Response.Close();
                return;
            }
            var bytes = Encoding.UTF8.GetBytes("{\"AdSetting\":[{\"useAds\":\"0\"}]}");
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        var run = new SwitchRun(server.Base, adsUsed: 1);
        Assert.True(run.RunUntil(() => run.Getter.dataReceived.Length > 0));
        // Long enough to pass the half second between the document's arrival and its being stored.
        run.RunGameSeconds(0.6);
        Assert.Equal(0, run.Host.Runtime.Settings.GetInt(StoredKeys.AdsUsed));
        // One request for the redirect and one for the moved document.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void With_no_address_the_getter_writes_one_line_and_asks_nobody()
    {
        var run = new SwitchRun("");
        // Three seconds would be enough for a retry after 1 or 2 s to repeat the log line, which
        // must appear exactly once.
        run.RunGameSeconds(3);
        var lines = run.Host.Runtime.Log.RecentLines;
        Assert.Single(lines, l => l == "No address for the ad settings; the ad switch is not downloaded.");
        Assert.DoesNotContain(lines, l => l.StartsWith("HTTP GET", StringComparison.Ordinal));
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_by_the_http_service()
    {
        // Needs no scene: the service is called directly, on a host with an empty registry.
        ProcessState.Reset();
        var host = new HeadlessHost(new SceneRegistry(), options: new RuntimeOptions { Supplied = SuppliedSettings.Empty() });
        var request = host.Runtime.Http.Get("http://ads.example.com/Kestrelmoor.json");
        // No frame has run since the call, so the refusal must be there as soon as Get returns.
        Assert.True(request.IsDone && request.IsNetworkError);
        Assert.True(host.Runtime.Log.Contains("only https leaves it"));
    }
}

/// <summary>
/// Covers the objects that choose a back-end from the stored switch at start-up, without any
/// download.
/// </summary>
public class AdObjectsTests
{
    /// <summary>
    /// A missing value counts as 0 and brings up network ads. Anything else, negative numbers
    /// included, brings up mediation.
    /// </summary>
    [Theory]
    [InlineData(null, "MediationAds", false, "NetworkAds", true)]
    [InlineData(0, "MediationAds", false, "NetworkAds", true)]
    [InlineData(1, "MediationAds", true, "NetworkAds", false)]
    [InlineData(-1, "MediationAds", true, "NetworkAds", false)]
    public void The_chooser_brings_up_child_0_mediation_for_a_non_zero_switch_and_child_1_network_for_0_or_missing(int? adsUsed, string child0, bool active0, string child1, bool active1)
    {
        // The empty address keeps the getter from downloading, so the stored value alone decides.
        var run = new SwitchRun("", adsUsed: adsUsed);
        run.Host.RunFrame();
        var chooser = run.Host.FindRequired(AdObjects.ChooserName).Transform;
        Assert.Equal(child0, chooser.GetChild(0).Name);
        Assert.Equal(child1, chooser.GetChild(1).Name);
        Assert.Equal(active0, chooser.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(active1, chooser.GetChild(1).GameObject.ActiveSelf);
        // Only the wrapper on the activated child registers itself as the instance; the other
        // stays null.
        Assert.Equal(active0, MediationAds.instance != null);
        Assert.Equal(active1, NetworkAds.instance != null);
    }

    [Fact]
    public void The_ad_objects_live_through_every_later_scene_load()
    {
        // With 0 stored the network wrapper is the live one, and it must still be live after the
        // main menu and then the match scene have loaded.
        var run = new SwitchRun("", adsUsed: 0);
        Assert.True(run.Host.RunUntil(() => run.Host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600));
        run.Host.Runtime.Scenes.Load(GameScenes.MatchScene);
        run.Host.RunFrames(3);
        Assert.NotNull(run.Host.Find(AdObjects.ChooserName));
        Assert.NotNull(run.Host.Find(AdObjects.GetterName));
        Assert.NotNull(NetworkAds.Live);
    }

    [Fact]
    public void A_back_end_whose_settings_are_bad_gets_an_empty_object_and_stays_off()
    {
        ProcessState.Reset();
        var values = AdConfigTests.Valid();
        // Five digits where seven are required. The host is built by hand because SwitchRun
        // supplies valid values only.
        values[AdConfig.NetworkGameId] = "12345";
        var host = new HeadlessHost(GameScenes.CreateRegistry(), options: new RuntimeOptions { Supplied = SuppliedSettings.FromValues(values) });
        // The clocks can stand at 0, since nothing checked here depends on when a call was made.
        AdSdks.Use(new ScriptedMediationSdk(() => 0), new ScriptedNetworkSdk(() => 0));
        host.Open(GameScenes.StartUp);
        host.RunFrame();
        // No switch is stored, so the network child is chosen and activated as usual; it just
        // carries no wrapper. The mediation child still gets its component, so one bad setting
        // does not affect the other back-end.
        Assert.True(host.FindRequired(AdObjects.ChooserName).Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Null(NetworkAds.instance);
        var chooser = host.FindRequired(AdObjects.ChooserName).Transform;
        Assert.Null(chooser.GetChild(1).GameObject.GetComponent<NetworkAds>());
        Assert.NotNull(chooser.GetChild(0).GameObject.GetComponent<MediationAds>());
        Assert.True(host.Runtime.Log.Contains("Ad setting 'NetworkGameId' is not 7 decimal digits: '12345'; network ads stay off."));
    }
}
