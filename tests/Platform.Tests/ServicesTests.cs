using System.Numerics;

namespace Touchline.Platform.Tests;

public class ServicesTests
{
    [Fact]
    public void Seeded_random_numbers_repeat_and_keep_to_their_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            float f = a.Range(-2f, 3f);
            Assert.Equal(f, b.Range(-2f, 3f));
            Assert.InRange(f, -2f, 3f);
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            ints.Add(n);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints); // the top is left out
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(4f, a.Range(4f, 4f));
    }

    [Fact]
    public void A_derived_stream_repeats_with_its_seed_and_number_and_never_moves_the_stream_it_came_from()
    {
        static int[] Draw(GameRandom r, int count) => Enumerable.Range(0, count).Select(_ => r.Range(0, 1_000_000)).ToArray();
        var plain = Draw(new GameRandom(7), 50);
        var parent = new GameRandom(7);
        var crowd = parent.Derive(1);
        // Drawn in turns, each stream goes on as if the other were not there.
        var fromParent = new List<int>();
        var fromCrowd = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            fromCrowd.AddRange(Draw(crowd, i % 3));
            fromParent.Add(parent.Range(0, 1_000_000));
        }
        Assert.Equal(plain, fromParent);
        Assert.Equal(fromCrowd.Take(40), Draw(new GameRandom(7).Derive(1), 40));
        // Other numbers and other seeds give other streams; a reseeded stream derives as a new one of that seed.
        Assert.NotEqual(Draw(new GameRandom(7).Derive(1), 20), Draw(new GameRandom(7).Derive(2), 20));
        Assert.NotEqual(Draw(new GameRandom(7).Derive(1), 20), Draw(new GameRandom(8).Derive(1), 20));
        Assert.NotEqual(Draw(new GameRandom(7).Derive(1), 20), plain.Take(20));
        var reseeded = new GameRandom(3);
        reseeded.Reseed(8);
        Assert.Equal(Draw(new GameRandom(8).Derive(5), 20), Draw(reseeded.Derive(5), 20));
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Fail;
        public void Open(Uri address) { if (Fail) throw new InvalidOperationException("no browser"); Opened.Add(address); }
    }

    [Theory]
    [InlineData("https://example.com/developer?id=1", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Only_plain_web_addresses_are_handed_to_the_desktop_opener(string address, bool opened)
    {
        var opener = new RecordingOpener();
        var host = Hosts.With(static _ => { }, options: new RuntimeOptions { UrlOpener = opener });
        host.Runtime.App.OpenUrl(address);
        Assert.Equal(opened, opener.Opened.Count == 1);
        Assert.Equal(!opened, host.Runtime.Log.Contains("Refusing"));
    }

    [Fact]
    public void The_address_to_open_comes_from_a_setting_and_a_failing_opener_is_logged()
    {
        var opener = new RecordingOpener();
        var host = Hosts.With(static _ => { }, options: new RuntimeOptions { UrlOpener = opener });
        var rt = host.Runtime;
        rt.App.OpenUrlFromSetting("developerPage");
        Assert.Empty(opener.Opened);
        Assert.True(rt.Log.Contains("No web address is set under 'developerPage'"));

        rt.Settings.SetString("developerPage", "https://example.com/dev");
        rt.App.OpenUrlFromSetting("developerPage");
        Assert.Equal("https://example.com/dev", Assert.Single(opener.Opened).AbsoluteUri);

        opener.Fail = true;
        rt.App.OpenUrlFromSetting("developerPage");
        Assert.True(rt.Log.Contains("no browser"));
    }

    [Fact]
    public void The_log_appends_lines_to_its_file_and_keeps_recent_lines_in_memory()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "state", "touchline", "touchline.log");
        var log = new DiagnosticLog(path, toStandardError: false);
        log.Write("first");
        log.Write("second");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" second", lines[1]);
        Assert.True(log.Contains("first"));
    }

    [Fact]
    public void A_log_past_a_megabyte_is_moved_aside_at_the_start_and_during_a_run_so_two_files_hold_it_all()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "touchline.log");
        File.WriteAllText(path, new string('o', (int)DiagnosticLog.RollOverBytes + 10));
        var log = new DiagnosticLog(path, toStandardError: false);
        Assert.Equal(DiagnosticLog.RollOverBytes + 10, new FileInfo(path + ".1").Length);
        // The new log begins with where the old one went.
        Assert.EndsWith($"kept it as {path}.1 and began a new one.", Assert.Single(File.ReadAllLines(path)));

        // A fault repeated every frame: 2 KB a line, five megabytes in all.
        var fault = new string('x', 2000);
        for (int i = 0; i < 2600; i++) log.Write($"{i} {fault}");
        long both = new FileInfo(path).Length + new FileInfo(path + ".1").Length;
        Assert.InRange(new FileInfo(path).Length, 1, DiagnosticLog.RollOverBytes);
        Assert.InRange(both, DiagnosticLog.RollOverBytes, 2 * DiagnosticLog.RollOverBytes + 4096);
        // The newest line is in the file lines go to now, whole.
        var last = File.ReadLines(path).Last();
        Assert.EndsWith($" 2599 {fault}", last);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_log_working_in_memory()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "");
        var log = new DiagnosticLog(Path.Combine(blocker, "touchline.log"), toStandardError: false);
        log.Write("still kept");
        Assert.True(log.Contains("still kept"));
    }

    [Fact]
    public void The_log_goes_to_the_user_state_folder()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "/state");
            Assert.Equal("/state/touchline/touchline.log", DiagnosticLog.DefaultFilePath());
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
            Assert.EndsWith(".local/state/touchline/touchline.log", DiagnosticLog.DefaultFilePath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_STATE_HOME", saved); }
    }
}

public class RenderingTests
{
    [Fact]
    public void The_active_camera_is_the_enabled_one_of_highest_depth()
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        var main = rt.CreateObject("Main Camera").AddComponent<Camera>();
        var replay = rt.CreateObject("Replay").AddComponent<Camera>();
        replay.Depth = 1;
        Assert.Same(replay, rt.Rendering.ActiveCamera);
        replay.Enabled = false;
        Assert.Same(main, rt.Rendering.ActiveCamera);
        main.GameObject.SetActive(false);
        Assert.Null(rt.Rendering.ActiveCamera);
    }

    [Fact]
    public void A_follow_camera_settles_behind_and_above_its_target_looking_at_it()
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        var ball = rt.CreateObject("ball");
        ball.Transform.Position = new Vector3(10, 0, 5);
        ball.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +x
        var cam = rt.CreateObject("cam").AddComponent<FollowCamera>();
        cam.Target = ball.Transform;
        cam.Distance = 8;
        cam.Height = 3;
        cam.Damping = 0;
        host.RunFrames(2);
        Assert.True(Vector3.Distance(new Vector3(2, 3, 5), cam.Transform.Position) < 1e-3f);
        var toBall = Vector3.Normalize(ball.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Distance(toBall, cam.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_material_is_shared_and_mesh_edits_are_seen_by_the_renderer()
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        var net = new Material(Color.White);
        var a = rt.CreateObject("a").AddComponent<MeshRenderer>();
        var b = rt.CreateObject("b").AddComponent<MeshRenderer>();
        a.Material = b.Material = net;
        a.Material.MainTexture = new Texture2D(2, 2, "flag");
        Assert.Equal("flag", b.Material!.MainTexture!.Name);

        var mesh = new Mesh("net") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        int v = mesh.Version;
        var vertices = mesh.Vertices;
        vertices[2] = new Vector3(0, 1, 0.5f);
        mesh.Vertices = vertices;
        Assert.True(mesh.Version > v);
        mesh.RecalculateNormals();
        Assert.Equal(3, mesh.Normals.Length);
        Assert.Equal(1f, mesh.Normals[0].Length(), 4);
        Assert.Equal(new[] { a, b }, rt.Rendering.Renderers);
    }
}
