using System.Numerics;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>
/// A probe scene drawn in the real window and read back from the screen: where things land
/// (the left-handed world), the sun, blob shadows, instanced copies and the GUI's clipping groups.
/// </summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class RenderingTests
{
    private const int W = 1280, H = 720;
    private static readonly Vector3 Eye = new(0, 1.5f, 0);

    private sealed class ProbeGui : Component
    {
        public Texture2D? Red;
        protected override void OnGUI()
        {
            Gui.DrawTexture(new Rect(0, 0, 64, 64), Red);
            Gui.BeginGroup(new Rect(100, 0, 50, 50));
            Gui.DrawTexture(new Rect(0, 0, 200, 200), Red); // only its top left 50 x 50 shows
            Gui.EndGroup();
        }
    }

    private sealed class CornerSwatch : Component
    {
        public Texture2D? Swatch;
        protected override void OnGUI() => Gui.DrawTexture(new Rect(W - 64, 0, 64, 64), Swatch);
    }

    /// <summary>The probes' camera: at <see cref="Eye"/>, looking along +z (the default facing), on black.</summary>
    private static void ProbeCamera(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Transform.Position = Eye;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Background = Color.Black;
    }

    private static void BuildProbe(GameRuntime runtime)
    {
        ProbeCamera(runtime);

        var sun = runtime.CreateObject("Sun"); // shining along +z: onto faces that look at the camera
        var light = sun.AddComponent<DirectionalLight>();
        light.LightColor = new Color(0.8f, 0.8f, 0.8f);
        light.Ambient = new Color(0.2f, 0.2f, 0.2f);

        var whole = new Rect(0, 0, 1, 1);
        Mesh BoxMesh(float size)
        {
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(size), whole);
            return b.ToMesh("Box");
        }
        GameObject Thing(string name, Vector3 at, Mesh mesh, bool unlit)
        {
            var o = runtime.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(Color.White, null, name) { Unlit = unlit };
            return o;
        }

        var ground = new MeshBuilder();
        ground.Quad(new Vector3(-10, 0, 4), new Vector3(-10, 0, 30), new Vector3(10, 0, 30), new Vector3(10, 0, 4), whole);
        Thing("Ground", Vector3.Zero, ground.ToMesh("Ground"), unlit: true);
        Thing("Right box", new Vector3(3, 1.5f, 10), BoxMesh(1), unlit: false);
        var caster = Thing("Shadow caster", new Vector3(-2, 0.1f, 8), BoxMesh(0.2f), unlit: true);
        caster.GetComponent<MeshRenderer>()!.BlobShadowRadius = 0.8f;
        var row = Thing("Row", Vector3.Zero, BoxMesh(0.8f), unlit: true).GetComponent<MeshRenderer>()!;
        row.Instances = new[] { Matrix4x4.CreateTranslation(-2, 3, 12), Matrix4x4.CreateTranslation(0, 3, 12), Matrix4x4.CreateTranslation(2, 3, 12) };

        var red = new Texture2D(4, 4, "Red");
        red.Fill(new Color32(255, 0, 0));
        red.Apply();
        runtime.CreateObject("Probe GUI").AddComponent<ProbeGui>().Red = red;
        var green = new Texture2D(4, 4, "Green");
        green.Fill(new Color32(0, 255, 0));
        green.Apply();
        var swatch = runtime.CreateObject("Swatch");
        swatch.AddComponent<CornerSwatch>().Swatch = green;
        swatch.SetActive(false);
    }

    /// <summary>
    /// Two unlit quads facing the camera: one untextured whose left corners are red and right ones
    /// blue (its corners differ, so the colour must blend across it), one of flat faces in a
    /// texture green on the left and white on the right.
    /// </summary>
    private static void BuildSwatches(GameRuntime runtime)
    {
        ProbeCamera(runtime);

        var red = new Color32(255, 0, 0);
        var blue = new Color32(0, 0, 255);
        var blend = new MeshBuilder();
        var back = -Vector3.UnitZ;
        int a = blend.Vertex(new Vector3(-4, 0.5f, 10), back, Vector2.Zero, red);
        int b = blend.Vertex(new Vector3(-4, 2.5f, 10), back, Vector2.Zero, red);
        int c = blend.Vertex(new Vector3(-1, 2.5f, 10), back, Vector2.Zero, blue);
        int d = blend.Vertex(new Vector3(-1, 0.5f, 10), back, Vector2.Zero, blue);
        blend.Triangle(a, b, c);
        blend.Triangle(a, c, d);
        var blended = runtime.CreateObject("Blended").AddComponent<MeshRenderer>();
        blended.Mesh = blend.ToMesh("Blended");
        blended.Material = new Material(Color.White, null, "Blended") { Unlit = true };

        var halves = new Texture2D(2, 1, "Halves") { Smooth = false };
        halves.SetPixel(0, 0, new Color32(0, 255, 0));
        halves.SetPixel(1, 0, new Color32(255, 255, 255));
        halves.Apply();
        var quad = new MeshBuilder();
        quad.Quad(new Vector3(1, 0.5f, 10), new Vector3(1, 2.5f, 10), new Vector3(4, 2.5f, 10), new Vector3(4, 0.5f, 10), new Rect(0, 0, 1, 1));
        var textured = runtime.CreateObject("Textured").AddComponent<MeshRenderer>();
        textured.Mesh = quad.ToMesh("Textured");
        textured.Material = new Material(Color.White, halves, "Textured") { Unlit = true };
    }

    private static DesktopHost OpenProbe(string dir, bool vsync = true, string scene = "Probe")
    {
        VirtualDisplay.Ensure();
        var scenes = new SceneRegistry().Add("Probe", BuildProbe).Add("Swatches", BuildSwatches);
        var host = new DesktopHost(new DesktopOptions { Scene = scene, Mute = true, SettingsFolder = dir, Windowed = (W, H), VSync = vsync }, new ScriptedRawDevice(), scenes);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        host.Runtime.RethrowComponentFaults = true;
        host.FixedFrameTime = 1f / 60f; // one game frame a step, however fast the machine draws
        return host;
    }


    /// <summary>Where a world point shows in a window of W x H for the probe's camera (x right, y down).</summary>
    private static (int X, int Y) Project(float x, float y, float z)
    {
        float k = H / 2f / MathF.Tan(MathF.PI / 6);
        return ((int)(W / 2f + (x - Eye.X) / (z - Eye.Z) * k), (int)(H / 2f - (y - Eye.Y) / (z - Eye.Z) * k));
    }

    private static float Brightness(PngPixels image, (int X, int Y) at)
    {
        var c = image.Average(at.X - 2, at.Y - 2, 5, 5);
        return (c.X + c.Y + c.Z) / 3;
    }

    [Fact]
    public void The_probe_scene_lands_where_the_left_handed_world_puts_it_lit_shadowed_instanced_and_clipped()
    {
        var dir = TempFolder.Make("touchline-probe");
        using var host = OpenProbe(dir);
        PngPixels Shot(string name) => GameWindow.Shot(host, name, dir);
        host.Step();
        var lit = Shot("lit.png");

        // +x is on the right of a camera looking along +z, +y is up.
        Assert.True(Brightness(lit, Project(3, 1.5f, 10)) > 0.9f, "the box at +x is not on the right, or not lit by the sun");
        Assert.True(Brightness(lit, Project(-3, 1.5f, 10)) < 0.05f, "something is drawn where the box would be if x were mirrored");
        // Three instanced copies, and nothing between them.
        foreach (var x in new[] { -2f, 0f, 2f }) Assert.True(Brightness(lit, Project(x, 3, 12)) > 0.9f, $"no instanced copy at x = {x}");
        Assert.True(Brightness(lit, Project(-1, 3, 12)) < 0.05f, "the instanced copies run together");
        // The blob shadow darkens the white ground beside its caster, and only there.
        float shadowed = Brightness(lit, Project(-2, 0, 7.7f)), open = Brightness(lit, Project(2, 0, 7.7f));
        Assert.True(open > 0.9f && shadowed < open - 0.2f, $"ground {open:F2} beside the caster {shadowed:F2}");
        // GUI: a texture at the top left, and a clipping group that cuts the larger one to 50 x 50.
        Assert.Equal(new Vector3(1, 0, 0), lit.Average(20, 20, 8, 8));
        Assert.Equal(new Vector3(1, 0, 0), lit.Average(120, 20, 8, 8));
        Assert.Equal(Vector3.Zero, lit.Average(160, 20, 8, 8));
        Assert.Equal(Vector3.Zero, lit.Average(120, 60, 8, 8));

        // Turn the sun round: the face towards the camera gets the ambient light only.
        host.Runtime.Find("Sun")!.Transform.Rotation = Rotations.Euler(0, 180, 0);
        var against = Shot("against.png");
        float dim = Brightness(against, Project(3, 1.5f, 10));
        Assert.InRange(dim, 0.12f, 0.3f);
    }

    // Copies of figures with a far look, all figures sharing one list of places (as a crowd's parts do).
    private const int StackedFarCopies = 17000; // four corners each: more than one draw of 16-bit indices reaches
    private static readonly Vector3[] FigurePlaces = BuildFigurePlaces();

    private static Vector3[] BuildFigurePlaces()
    {
        var places = new Vector3[StackedFarCopies + 2];
        places[0] = new Vector3(-3, 1.5f, 5); // near
        for (int i = 1; i <= StackedFarCopies; i++) places[i] = new Vector3(-6, 1.5f, 60); // far, all in one spot
        places[^1] = new Vector3(6, 1.5f, 60); // far, the last copy drawn
        return places;
    }

    /// <summary>
    /// Red boxes near, white cards far: one renderer of many copies; a second one that shares its
    /// figures' places but stands 40 m further on, so its figure that would be near is far; a third
    /// whose one figure would stand behind the camera but for its object's place, 50 m on; a fourth
    /// seen through (drawn after the opaque pass) with one far figure, yellow.
    /// </summary>
    private static void BuildFarProbe(GameRuntime runtime)
    {
        ProbeCamera(runtime);
        var whole = new Rect(0, 0, 1, 1);
        var box = new MeshBuilder();
        box.Box(Vector3.Zero, new Vector3(1), whole);
        var card = new MeshBuilder();
        card.Quad(new Vector3(-1, -1, -1), new Vector3(-1, 1, -1), new Vector3(1, 1, -1), new Vector3(1, -1, -1), whole); // facing the camera
        var near = new Material(Color.Red, null, "Near") { Unlit = true };
        var far = new Material(Color.White, null, "Far") { Unlit = true };
        void Figures(string name, Vector3 at, Vector3[] places, int count, bool seenThrough = false)
        {
            var o = runtime.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box.ToMesh("Figure");
            r.Material = seenThrough ? new Material(Color.Red, null, "Near, seen through") { Unlit = true, Transparent = true } : near;
            r.Instances = new Matrix4x4[count];
            for (int i = 0; i < count; i++) r.Instances[i] = Matrix4x4.CreateTranslation(places[i]);
            // Every corner of the box and of the card lies within 2 m of the figure's place.
            // (What is seen through has a yellow far look: the others' white one fills its batch.)
            var farLook = seenThrough ? new Material(new Color(1, 1, 0), null, "Far, seen through") { Unlit = true } : far;
            r.Far = new FarCopies { Anchors = places, Mesh = card.ToMesh("Figure far"), Material = farLook, Instances = (Matrix4x4[])r.Instances.Clone(), FigureHeight = 1, Pixels = 24, Reach = 2 };
        }
        Figures("Figures", Vector3.Zero, FigurePlaces, FigurePlaces.Length);
        Figures("Figures further on", new Vector3(0, -3, 40), FigurePlaces, 1);
        Figures("Figure placed by its object", new Vector3(0, 0, 50), new[] { new Vector3(3, 1.5f, -40) }, 1);
        Figures("Figures seen through", Vector3.Zero, new[] { new Vector3(6, -3, 60) }, 1, seenThrough: true);
    }

    [Fact]
    public void Copies_of_figures_far_off_are_drawn_in_their_far_look_every_one_and_near_ones_in_their_own()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-probe");
        var scenes = new SceneRegistry().Add("FarProbe", BuildFarProbe);
        using var host = new DesktopHost(new DesktopOptions { Scene = "FarProbe", Mute = true, SettingsFolder = dir, Windowed = (W, H) }, new ScriptedRawDevice(), scenes);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        host.Runtime.RethrowComponentFaults = true;
        host.Step();
        var image = GameWindow.Shot(host, "far.png", dir);
        Vector3 At(float x, float y, float z) => image.Average(Project(x, y, z).X - 2, Project(x, y, z).Y - 2, 5, 5);
        var red = new Vector3(1, 0, 0);
        var cases = new (string What, Vector3 Place, Vector3 Colour)[]
        {
            ("the near figure, in its own look", new(-3, 1.5f, 5), red),
            ("nothing where the near figure would be if x were mirrored", new(3, 1.5f, 5), Vector3.Zero),
            ("the stacked far figures, in the far look only", new(-6, 1.5f, 60), Vector3.One),
            ("the last far figure, past what one draw of the far look holds", new(6, 1.5f, 60), Vector3.One),
            ("the further renderer's first figure, far for it though near for the other", new(-3, -1.5f, 45), Vector3.One),
            ("the figure its object's place brings into view", new(3, 1.5f, 10), red),
            ("the far figure of what is seen through, drawn after the opaque pass", new(6, -3, 60), new Vector3(1, 1, 0)),
        };
        foreach (var (what, place, colour) in cases)
        {
            var seen = At(place.X, place.Y, place.Z);
            Assert.True(Vector3.Distance(seen, colour) < 0.05f, $"{what}: {seen} at {Project(place.X, place.Y, place.Z)}");
        }
    }

    [Fact]
    public void Corner_colours_blend_across_a_face_and_a_flat_faced_mesh_keeps_its_texture()
    {
        var dir = TempFolder.Make("touchline-probe");
        using var host = OpenProbe(dir, scene: "Swatches");
        host.Step();
        var shot = GameWindow.Shot(host, "swatches.png", dir);
        Vector3 At(float x) { var p = Project(x, 1.5f, 10); return shot.Average(p.X - 2, p.Y - 2, 5, 5); }

        var left = At(-3.8f);
        var middle = At(-2.5f);
        var right = At(-1.2f);
        Assert.True(left.X > 0.85f && left.Z < 0.15f, $"the red end is {left}");
        Assert.True(right.Z > 0.85f && right.X < 0.15f, $"the blue end is {right}");
        Assert.True(MathF.Abs(middle.X - 0.5f) < 0.1f && MathF.Abs(middle.Z - 0.5f) < 0.1f, $"the middle is {middle}, not a blend of red and blue");

        Assert.Equal(new Vector3(0, 1, 0), At(1.5f));
        Assert.Equal(new Vector3(1, 1, 1), At(3.5f));
    }

    [Fact]
    public void What_goes_unseen_for_long_is_let_go_and_drawn_as_it_is_when_it_shows_again()
    {
        var dir = TempFolder.Make("touchline-probe");
        using var host = OpenProbe(dir, vsync: false);
        var rt = host.Runtime;
        host.Step();
        var first = GameWindow.Shot(host, "first.png", dir);
        Assert.Equal(new Vector3(1, 0, 0), first.Average(20, 20, 8, 8));

        // Hidden for longer than the renderer keeps what it does not draw (600 frames, looked at
        // every 300): the box's mesh and the red texture are let go.
        var box = rt.Find("Right box")!;
        var gui = rt.Find("Probe GUI")!;
        box.SetActive(false);
        gui.SetActive(false);
        for (int i = 0; i < 1000; i++) host.Step();
        // A texture seen for the first time now takes a record let go of.
        rt.Find("Swatch", includeInactive: true)!.SetActive(true);
        var swatch = GameWindow.Shot(host, "swatch.png", dir);
        Assert.Equal(new Vector3(0, 1, 0), swatch.Average(W - 40, 20, 8, 8));
        Assert.Equal(Vector3.Zero, swatch.Average(20, 20, 8, 8));

        // Back in view, repainted meanwhile: drawn again, with the pixels it has now.
        var red = gui.GetComponent<ProbeGui>()!.Red!;
        red.Fill(new Color32(0, 0, 255));
        red.Apply();
        box.SetActive(true);
        gui.SetActive(true);
        var again = GameWindow.Shot(host, "again.png", dir);
        Assert.Equal(new Vector3(0, 0, 1), again.Average(20, 20, 8, 8));
        Assert.Equal(new Vector3(0, 1, 0), again.Average(W - 40, 20, 8, 8));
        Assert.True(Brightness(again, Project(3, 1.5f, 10)) > 0.9f, "the box is not drawn again");
    }

    /// <summary>A touch button that shows only once told to, naming its picture as shown later.</summary>
    private sealed class LaterButton : Component
    {
        public Texture2D? Picture;
        public bool Show;
        protected override void Start() => Runtime.Rendering.ShowsLater(Picture);
        protected override void OnGUI()
        {
            if (Show) Gui.DrawTexture(new Rect(0, 0, 64, 64), Picture);
        }
    }

    private static Texture2D PaintedLater(string name, Color32 colour) =>
        Texture2D.PaintedWhenRead(4, 4, name, t => t.Fill(colour));

    /// <summary>The probe's camera and sun, a box in view, a hidden box with a picture not yet painted, and a button not yet shown.</summary>
    private static void BuildLater(GameRuntime runtime)
    {
        BuildProbe(runtime);
        var hidden = runtime.CreateObject("Hidden box");
        hidden.Transform.Position = new Vector3(-3, 1.5f, 10);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(1), new Rect(0, 0, 1, 1));
        var r = hidden.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Hidden box");
        r.Material = new Material(Color.White, PaintedLater("Blue", new Color32(0, 0, 255)), "Hidden box") { Unlit = true };
        hidden.SetActive(false);
        runtime.CreateObject("Later button").AddComponent<LaterButton>().Picture = PaintedLater("Yellow", new Color32(255, 255, 0));
    }

    /// <summary>The window on the scene of <see cref="BuildLater"/>, 1/60 s a frame, faults rethrown; and its settings folder.</summary>
    private static (DesktopHost Host, string Folder) OpenLater(string folderName)
    {
        var dir = TempFolder.Make(folderName);
        VirtualDisplay.Ensure();
        var scenes = new SceneRegistry().Add("Later", BuildLater);
        var host = new DesktopHost(new DesktopOptions { Scene = "Later", Mute = true, SettingsFolder = dir, Windowed = (W, H), VSync = false }, new ScriptedRawDevice(), scenes);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        host.Runtime.RethrowComponentFaults = true;
        host.FixedFrameTime = 1f / 60f;
        return (host, dir);
    }

    [Fact]
    public void What_a_scene_shows_later_is_ready_before_and_showing_it_or_letting_go_allocates_nothing()
    {
        var (opened, dir) = OpenLater("touchline-later");
        using var host = opened;
        var rt = host.Runtime;
        var hiddenBox = rt.Find("Hidden box", includeInactive: true)!;
        var button = rt.Find("Later button")!.GetComponent<LaterButton>()!;
        var blue = hiddenBox.GetComponent<MeshRenderer>()!.Material!.MainTexture!;
        for (int i = 0; i < 10; i++) host.Step();
        // Painted in the scene's first frames, though nothing has drawn them yet.
        Assert.True(blue.IsPainted, "the hidden box's picture is not ready");
        Assert.True(button.Picture!.IsPainted, "the button's picture is not ready");

        // Shown now, and the box in view hidden for longer than the renderer keeps what it does not
        // draw: no frame allocates, neither the first showing nor the letting go.
        hiddenBox.SetActive(true);
        button.Show = true;
        rt.Find("Right box")!.SetActive(false);
        var allocating = new List<(int Frame, long Bytes)>(700);
        for (int i = 0; i < 700; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && allocating.Count < allocating.Capacity) allocating.Add((i, bytes));
        }
        Assert.Empty(allocating);

        var shot = GameWindow.Shot(host, "later.png", dir);
        Assert.Equal(new Vector3(1, 1, 0), shot.Average(20, 20, 8, 8));
        Assert.Equal(new Vector3(0, 0, 1), shot.Average(Project(-3, 1.5f, 10).X - 4, Project(-3, 1.5f, 10).Y - 4, 8, 8));
    }

    [Fact]
    public void Pictures_named_once_a_scene_is_under_way_are_sent_ahead_a_large_one_painted_away_and_alone_and_none_in_a_frame_that_puts_something_up()
    {
        using var host = OpenLater("touchline-later-named").Host;
        var rt = host.Runtime;
        for (int i = 0; i < 10; i++) host.Step();

        int gameThread = Environment.CurrentManagedThreadId, paintedOn = -1;
        var large = Texture2D.PaintedWhenRead(512, 512, "Large later", t =>
        {
            paintedOn = Environment.CurrentManagedThreadId;
            t.Fill(new Color32(0, 255, 0));
        });
        var small = PaintedLater("Small later", new Color32(255, 0, 0));
        rt.Rendering.ShowsLater(large);
        rt.Rendering.ShowsLater(small);
        // Something goes up in the same frame (a piece of a stadium): that frame draws it for the first time, and the pictures wait.
        var piece = rt.CreateObject("New piece");
        piece.Transform.Position = new Vector3(2, 1.5f, 10);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(1), new Rect(0, 0, 1, 1));
        var r = piece.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("New piece");
        r.Material = new Material(Color.White, null, "New piece");
        host.Step();
        Assert.False(host.HasSent(large), "the large picture was sent in the frame that put a piece up");
        Assert.False(large.IsPainted, "the large picture was painted in the frame that put a piece up");
        Assert.False(host.HasSent(small), "the small picture was sent in the frame that put a piece up");

        // Then the large one is painted off the game's thread and sent in a frame of its own, before the small one.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!host.HasSent(large) && DateTime.UtcNow < until)
        {
            host.Step();
            Assert.False(host.HasSent(small), "the small picture went before the large one");
        }
        Assert.True(host.HasSent(large), "the large picture was never sent");
        Assert.NotEqual(gameThread, paintedOn);
        Assert.False(host.HasSent(small), "the small picture was sent in the large one's frame");
        host.Step();
        Assert.True(host.HasSent(small), "the small picture was not sent in the frame after");
    }
}
