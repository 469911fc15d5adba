using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Showroom;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// A developers' showroom: the pitch and a goal in daylight, a figure playing every clip in turn,
/// a fan beside it cheering as the crowd does, the ball, a team flag, the stands with the crowd, and the on-screen controls. The joystick
/// turns the view round the figure; the buttons play clips and step through the teams.
/// </summary>
public static class ShowroomScene
{
    public const string Name = SceneNames.Showroom;
    public static readonly Vector3 FigurePlace = new(46f, 0f, -2.5f);
    public const string FanName = "Fan";
    public static readonly Vector3 FanPlace = FigurePlace + new Vector3(2.2f, 0f, 1.8f);

    public static void Build(GameRuntime runtime)
    {
        var world = runtime.CreateObject("Showroom");
        Stadium.BuildGround(runtime, world.Transform, "Goal West", "Goal East");
        Decorations.Cheer(world.Transform);

        var kit = Figure.KitMaterial(Teams.KitHighQuality(0), "Showroom kit");
        var figure = Figure.Build(runtime, "Model", kit, world.Transform, withHand: true);
        Place.At(figure, FigurePlace, 230f);
        var director = figure.AddComponent<ShowroomDirector>();

        // A fan beside it: one ordinary figure cheering by the crowd's own rule.
        var fan = Figure.Build(runtime, FanName, Figure.KitMaterial(Teams.Kit(1), "Fan kit"), world.Transform);
        Place.At(fan, FanPlace, 230f);
        fan.AddComponent<Touchline.Game.Decor.AudienceScript>();

        var ball = Stadium.BuildBall(runtime, "Ball", world.Transform);
        ball.Transform.Position = FigurePlace + new Vector3(-0.9f, Pitch.BallRadius, -0.6f);
        ball.AddComponent<ShowroomBall>().Center = FigurePlace;

        var pole = Stadium.BuildFlagPole(runtime, "Flag Pole", Teams.Flag(0), world.Transform);
        pole.Transform.Position = new Vector3(49f, 0, -7.5f);
        pole.Transform.Rotation = Rotations.Euler(0, 200, 0);

        var camera = Place.Camera(runtime, ObjectNames.MainCamera, 50f, StageBuilder.SkyColor).GameObject;
        var orbit = camera.AddComponent<ShowroomOrbit>();
        orbit.Focus = FigurePlace + new Vector3(0, 1f, 0);

        var joystick = runtime.CreateObject(ObjectNames.Joystick);
        joystick.AddComponent<Joystick>();
        orbit.Stick = joystick.GetComponent<Joystick>();

        var image = Ui.Picture(runtime, "Team Flag", new Vector2(0, 0), new Vector2(72, 48), Color.White, sprite: Teams.FlagSprite(0));
        image.Pivot = new Vector2(0, 0);
        image.Offset = new Vector2(16, 16);

        var nameText = Ui.Text(runtime, "Team Name", Teams.Get(0).Name, new Vector2(0, 0), new Vector2(300, 48), 26);
        nameText.Pivot = new Vector2(0, 0);
        nameText.Offset = new Vector2(96, 16);
        nameText.Alignment = TextAnchor.MiddleLeft;

        var clipText = Ui.Text(runtime, "Clip Name", "", new Vector2(0.5f, 0), new Vector2(560, 32), 20, color: new Color(1f, 1f, 0.85f));
        clipText.Pivot = new Vector2(0.5f, 0);
        clipText.Offset = new Vector2(0, 72);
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
