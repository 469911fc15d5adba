using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Showroom;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// A developers' showroom: the pitch and a goal in daylight, a figure playing every clip in turn,
/// the ball, a team flag, the stands with the crowd, and the on-screen controls. The joystick
/// turns the view round the figure; the buttons play clips and step through the teams.
/// </summary>
public static class ShowroomScene
{
    public const string Name = SceneNames.Showroom;
    public static readonly Vector3 FigurePlace = new(46f, 0f, -2.5f);

    public static void Build(GameRuntime runtime)
    {
        var world = runtime.CreateObject("Showroom");
        Stadium.BuildGround(runtime, world.Transform, "Goal West", "Goal East");

        var kit = Figure.KitMaterial(Teams.KitHighQuality(0), "Showroom kit");
        var figure = Figure.Build(runtime, "Model", kit, world.Transform, withHand: true);
        figure.Transform.Position = FigurePlace;
        figure.Transform.Rotation = Rotations.Euler(0, 230, 0);
        var director = figure.AddComponent<ShowroomDirector>();

        var ball = Stadium.BuildBall(runtime, "Ball", world.Transform);
        ball.Transform.Position = FigurePlace + new Vector3(-0.9f, Pitch.BallRadius, -0.6f);
        ball.AddComponent<ShowroomBall>().Center = FigurePlace;

        var pole = Stadium.BuildFlagPole(runtime, "Flag Pole", Teams.Flag(0), world.Transform);
        pole.Transform.Position = new Vector3(49f, 0, -7.5f);
        pole.Transform.Rotation = Rotations.Euler(0, 200, 0);

        var camera = runtime.CreateObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Background = new Color(0.55f, 0.72f, 0.92f);
        var orbit = camera.AddComponent<ShowroomOrbit>();
        orbit.Focus = FigurePlace + new Vector3(0, 1f, 0);

        var joystick = runtime.CreateObject("Fixed Joystick");
        joystick.AddComponent<Joystick>();
        orbit.Stick = joystick.GetComponent<Joystick>();

        var flagImage = runtime.CreateObject("Team Flag");
        var image = flagImage.AddComponent<UiImage>();
        image.Anchor = new Vector2(0, 0);
        image.Pivot = new Vector2(0, 0);
        image.Offset = new Vector2(16, 16);
        image.Size = new Vector2(72, 48);
        image.Sprite = Teams.FlagSprite(0);

        var teamName = runtime.CreateObject("Team Name");
        var nameText = teamName.AddComponent<UiText>();
        nameText.Anchor = new Vector2(0, 0);
        nameText.Pivot = new Vector2(0, 0);
        nameText.Offset = new Vector2(96, 16);
        nameText.Size = new Vector2(300, 48);
        nameText.FontSize = 26;
        nameText.Alignment = TextAnchor.MiddleLeft;
        nameText.Text = Teams.Get(0).Name;

        var clipName = runtime.CreateObject("Clip Name");
        var clipText = clipName.AddComponent<UiText>();
        clipText.Anchor = new Vector2(0.5f, 0);
        clipText.Pivot = new Vector2(0.5f, 0);
        clipText.Offset = new Vector2(0, 72);
        clipText.Size = new Vector2(560, 32);
        clipText.FontSize = 20;
        clipText.Color = new Color(1f, 1f, 0.85f);
        director.Label = clipText;

        var controls = runtime.CreateObject("Showroom Controls");
        var c = controls.AddComponent<ShowroomControls>();
        c.Director = director;
        c.Kit = kit;
        c.FlagImage = image;
        c.TeamName = nameText;
        c.FlagCloth = pole.Transform.Find("Flag")?.GameObject.GetComponent<MeshRenderer>();

        var sound = runtime.CreateObject("Crowd Sound");
        var source = sound.AddComponent<AudioSource>();
        source.Clip = Sounds.CrowdLoop;
        source.Loop = true;
        source.Volume = 0.35f;
        source.PlayOnAwake = true;
    }
}
