using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Showroom;

/// <summary>Plays every clip of the library in turn, naming it on screen, and kicks where the clip kicks.</summary>
public sealed class ShowroomDirector : Component
{
    public UiText? Label;
    public int ClipIndex { get; private set; } = -1;
    public int ClipsShown { get; private set; }
    private float shownFor;
    private float showFor;
    private bool kicked;
    private Animation? animation;
    private Vector3 home;
    private Quaternion homeRotation;

    protected override void Start()
    {
        animation = GetComponent<Animation>();
        home = Transform.Position;
        homeRotation = Transform.Rotation;
        Next();
    }

    protected override void Update()
    {
        if (animation == null) return;
        shownFor += Time.DeltaTime;
        var state = animation[Clips.All[ClipIndex].Name];
        if (state != null && !kicked && IsKickMoment(state))
        {
            kicked = true;
            Audio.PlayClipAtPoint(Sounds.KickSound, Transform.Position);
        }
        // The celebration run carries the figure forward, as in a match.
        if (state != null && state.Name == Clips.HappyRun && state.Enabled && state.NormalizedTime < 0.9f)
            Transform.Position += Transform.Forward * 4f * Time.DeltaTime;
        if (shownFor >= showFor) Next();
    }

    private static bool IsKickMoment(AnimationState s) => s.Name switch
    {
        Clips.Shot or Clips.Pass => s.Time >= Clips.StrikeTime,
        Clips.CornerKick => s.NormalizedTime >= Clips.CornerKickStrike,
        _ => false,
    };

    /// <summary>Shows a clip by name now (the buttons use it); the cycle carries on from there.</summary>
    public void Show(string clipName)
    {
        for (int i = 0; i < Clips.All.Count; i++)
            if (Clips.All[i].Name == clipName) { ClipIndex = i - 1; Next(); return; }
    }

    private void Next()
    {
        ClipIndex = (ClipIndex + 1) % Clips.All.Count;
        ClipsShown++;
        var clip = Clips.All[ClipIndex];
        Transform.Position = home;
        Transform.Rotation = homeRotation;
        animation!.Play(clip.Name);
        shownFor = 0;
        kicked = false;
        // Loops play twice round; one-shots play out and hold their last pose a moment.
        showFor = clip.Wrap == WrapMode.Loop ? clip.Length * 2 : clip.Length + 0.6f;
        if (Label != null) Label.Text = $"{ClipIndex + 1}/{Clips.All.Count}  \"{clip.Name}\"  {clip.Length:0.##} s {(clip.Wrap == WrapMode.Loop ? "loop" : "once")}";
    }
}

/// <summary>Rolls the ball slowly round a circle next to the figure, spinning as it rolls.</summary>
public sealed class ShowroomBall : Component
{
    public Vector3 Center;
    public float Radius = 1.6f;
    public float Speed = 0.35f;
    private float angle;

    protected override void Update()
    {
        angle += Speed * Time.DeltaTime;
        var at = Center + new Vector3(MathF.Cos(angle) * Radius, Pitch.BallRadius, MathF.Sin(angle) * Radius);
        var step = at - Transform.Position;
        Transform.Position = at;
        float distance = step.Length();
        if (distance > 1e-5f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, step / distance);
            Transform.Rotate(axis, distance / Pitch.BallRadius * Rotations.Rad2Deg, Space.World);
        }
    }
}

/// <summary>The view: circles the focus point; the joystick (or arrows/WASD) turns it and tilts it.</summary>
public sealed class ShowroomOrbit : Component
{
    public Vector3 Focus;
    public Joystick? Stick;
    public float Distance = 9.5f;
    public float Yaw = 50f;
    public float Pitch = 14f;

    protected override void LateUpdate()
    {
        if (Stick != null)
        {
            Yaw += Stick.Horizontal * 60f * Time.UnscaledDeltaTime;
            Pitch = Math.Clamp(Pitch - Stick.Vertical * 30f * Time.UnscaledDeltaTime, 3f, 70f);
        }
        var back = Rotations.Rotate(Rotations.Euler(Pitch, Yaw, 0), Rotations.Forward);
        Transform.Position = Focus - back * Distance;
        Transform.LookAt(Focus);
    }
}

/// <summary>
/// The on-screen buttons: sprint, pass, shoot and tackle where the match puts them (registered as
/// virtual buttons, so the desktop keys press them), and "Next team" to try every kit and flag.
/// </summary>
public sealed class ShowroomControls : Component
{
    public ShowroomDirector? Director;
    public Material? Kit;
    public UiImage? FlagImage;
    public UiText? TeamName;
    public MeshRenderer? FlagCloth;

    public int TeamIndex { get; private set; }
    public int NextTeamClicks { get; private set; }
    /// <summary>Which of sprint, pass, shoot, tackle was held by a touch in the last GUI pass.</summary>
    public readonly bool[] Held = new bool[4];
    public static readonly string[] ButtonNames = { TouchButtonNames.Sprint, TouchButtonNames.Pass, TouchButtonNames.Shoot, TouchButtonNames.Tackle };
    private static readonly string[] Captions = { "Sprint", "Pass", "Shoot", "Tackle" };
    private static readonly string[] ButtonClips = { Clips.Run, Clips.Pass, Clips.Shot, Clips.Tackled };
    private readonly GuiStyle style = new() { FontSize = 18 };

    /// <summary>A button's rectangle in GUI pixels: the pass and shoot areas of the match, and two beside them.</summary>
    public Rect ButtonRect(int index)
    {
        float u = Screen.PixelsPerUnit, w = Screen.Width, h = Screen.Height;
        float x = index is 1 or 2 ? w - 150 * u : w - 280 * u;
        float y = index is 0 or 2 ? h - 150 * u : h - 150 * u - 130 * u;
        return new Rect(x, y, 110 * u, 110 * u);
    }

    public Rect NextTeamRect => new(Screen.Width - Screen.Scale(196), Screen.Scale(16), Screen.Scale(180), Screen.Scale(44));

    protected override void OnGUI()
    {
        var buttons = VirtualButtons.For(Runtime);
        for (int i = 0; i < 4; i++)
        {
            var r = ButtonRect(i);
            buttons.Set(ButtonNames[i], r);
            Held[i] = Gui.IsHeld(r);
            if (Gui.Button(r, Captions[i], style) && Director != null) Director.Show(ButtonClips[i]);
        }
        if (Gui.Button(NextTeamRect, "Next team", style)) NextTeam();
    }

    private void NextTeam()
    {
        NextTeamClicks++;
        TeamIndex = Teams.Wrap(TeamIndex + 1);
        if (Kit != null) Kit.MainTexture = Teams.KitHighQuality(TeamIndex);
        if (FlagImage != null) FlagImage.Sprite = Teams.FlagSprite(TeamIndex);
        if (TeamName != null) TeamName.Text = Teams.Get(TeamIndex).Name;
        if (FlagCloth?.Material != null) FlagCloth.Material.MainTexture = Teams.Flag(TeamIndex);
    }
}
