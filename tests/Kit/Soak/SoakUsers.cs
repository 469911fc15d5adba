using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Soak;

public enum SoakUserKind { Idle, Random, Scripted, Person, QuickHands }

/// <summary>
/// A user of a soak match: each frame, before it runs, says what the fingers and keys do. All
/// three press Enter on the title, the menus into a match and the match dialogs and the kick-off button when it shows
/// (the idle one does nothing else); the random one touches the controls at random and pauses now
/// and then; the scripted one chases the ball, runs with it at the computer's goal, shoots, passes
/// and tackles.
/// </summary>
public sealed partial class SoakUser
{
    private const int Finger = 1;
    private const int StrayFinger = 2;

    private readonly SoakUserKind kind;
    private readonly Random random;
    private readonly GameRuntime runtime;

    private bool fingerDown, strayDown;
    private int holdFrames, waitFrames, pauseFrames, enterWait = -1, kickOffWait = -1, holding, joystickFrames;
    private int sceneLoads = -1;
    private Player[] players = Array.Empty<Player>();
    private PlayerPosition? kickOff;
    private BallScript? ball;
    private readonly SoakSetPieceButton setPiece;
    private int setPieceWait = -1;

    public SoakUser(SoakUserKind kind, int seed, GameRuntime runtime)
    {
        this.kind = kind;
        random = new Random(seed);
        this.runtime = runtime;
        setPiece = new SoakSetPieceButton(runtime);
    }

    public void BeforeFrame(int frame, List<SoakInput> emit)
    {
        var scene = runtime.Scenes.ActiveSceneName;
        if (runtime.Scenes.LoadCount != sceneLoads) NewScene();
        // A finger held for a tap lifts first.
        if (fingerDown && --holdFrames <= 0)
        {
            emit.Add(SoakInput.Release(frame, Finger));
            fingerDown = false;
            return;
        }
        if (strayDown)
        {
            emit.Add(SoakInput.Release(frame, StrayFinger));
            strayDown = false;
        }
        if (IsMenu(scene) || InitGame.halfComplete || InitGame.matchcomplete)
        {
            if (PauseController.isPaused) { emit.Add(SoakInput.Tap(frame, Key.Escape)); return; }
            if (enterWait < 0) enterWait = kind == SoakUserKind.Random ? random.Next(5, 120) : 10;
            if (--enterWait == 0)
            {
                emit.Add(SoakInput.Tap(frame, Key.Enter));
                enterWait = -1;
            }
            return;
        }
        if (scene != GameScenes.MatchScene || ball == null) return;
        if (kind == SoakUserKind.Random && RandomPause(frame, emit)) return;
        if (!fingerDown && KickOffButtonShown())
        {
            if (kickOffWait < 0) kickOffWait = kind == SoakUserKind.Random ? random.Next(1, 240) : 1;
            if (--kickOffWait <= 0)
            {
                kickOffWait = -1;
                Tap(frame, emit, kickOff!.KickOffButtonRect(), 1);
                return;
            }
        }
        // A corner of the user's waits for its pass button (a throw-in would go by itself after 5 s).
        if (!fingerDown && setPiece.Waiting() is Rect button)
        {
            if (setPieceWait < 0) setPieceWait = kind == SoakUserKind.Random ? random.Next(1, 240) : 30;
            if (--setPieceWait <= 0)
            {
                setPieceWait = -1;
                Tap(frame, emit, button, 1);
                return;
            }
        }
        switch (kind)
        {
            case SoakUserKind.Random: RandomControls(frame, emit); break;
            case SoakUserKind.Scripted: ScriptedControls(frame, emit); break;
            case SoakUserKind.Person:
            case SoakUserKind.QuickHands: PersonControls(frame, emit); break;
        }
    }

    // The screens on the way into a match, where Enter presses the focused button: quick match,
    // next, next, kick off.
    private static bool IsMenu(string scene) =>
        scene == GameScenes.MainMenu || scene == GameScenes.FirstTeamSelection
        || scene == GameScenes.SecondTeamSelection || scene == GameScenes.KickOffScene;

    private void NewScene()
    {
        sceneLoads = runtime.Scenes.LoadCount;
        var found = runtime.FindAllWithTag(BallScript.PlayerTag);
        var list = new List<Player>();
        foreach (var obj in found) if (obj.GetComponent<Player>() is { } p) list.Add(p);
        players = list.ToArray();
        kickOff = runtime.FindComponent<PlayerPosition>();
        ball = runtime.FindComponent<BallScript>();
        enterWait = kickOffWait = setPieceWait = -1;
    }

    private bool KickOffButtonShown() =>
        kickOff != null && !kickOff.IsDestroyed && kickOff.Enabled && PlayerPosition.PlayerTurn
        && !GameManager.SharedObject().IsGameReady && !PauseController.isPaused
        && Vector3.Distance(kickOff.Transform.Position, ball!.Transform.Position) < 1.5f;

    private Vector2 TouchAt(Rect gui) => new(gui.X + gui.Width / 2f, runtime.Screen.Height - (gui.Y + gui.Height / 2f));

    private void Tap(int frame, List<SoakInput> emit, Rect gui, int frames)
    {
        emit.Add(SoakInput.Press(frame, Finger, TouchAt(gui)));
        fingerDown = true;
        holdFrames = frames;
    }

    /// <summary>Now and then the back key pauses the match for up to five seconds.</summary>
    private bool RandomPause(int frame, List<SoakInput> emit)
    {
        if (PauseController.isPaused)
        {
            if (--pauseFrames <= 0) emit.Add(SoakInput.Tap(frame, Key.Escape));
            return true;
        }
        if (random.NextDouble() < 1.0 / 2400)
        {
            pauseFrames = random.Next(1, 300);
            emit.Add(SoakInput.Tap(frame, Key.Escape));
            return true;
        }
        return false;
    }

    private static readonly string[] ButtonNames = { TouchButtonNames.Sprint, TouchButtonNames.Pass, TouchButtonNames.Shoot, TouchButtonNames.Tackle };

    private void RandomControls(int frame, List<SoakInput> emit)
    {
        if (--joystickFrames <= 0)
        {
            joystickFrames = random.Next(10, 90);
            var axes = random.NextDouble() < 0.15 ? Vector2.Zero
                : new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            if (axes.LengthSquared() > 1f) axes = Vector2.Normalize(axes);
            emit.Add(SoakInput.Joystick(frame, axes));
        }
        if (fingerDown) return;
        if (--waitFrames > 0) return;
        waitFrames = random.Next(5, 90);
        if (random.NextDouble() < 0.1)
        {
            // A stray touch anywhere on the screen.
            var at = new Vector2((float)random.NextDouble() * runtime.Screen.Width, (float)random.NextDouble() * runtime.Screen.Height);
            emit.Add(SoakInput.Press(frame, StrayFinger, at));
            strayDown = true;
            return;
        }
        var buttons = VirtualButtons.For(runtime);
        if (buttons.TryGet(ButtonNames[random.Next(ButtonNames.Length)], out var area)) Tap(frame, emit, area, random.Next(1, 40));
    }

    private void ScriptedControls(int frame, List<SoakInput> emit)
    {
        if (players.Length == 0) return;
        var controlled = Controlled();
        var ballAt = ball!.Transform.Position;
        bool owns = ball.ownerPlayer == controlled.Transform;
        if (owns && holding <= 0) carryTo = random.Next(CarryTargets.Length);
        holding = owns ? holding + 1 : Math.Min(holding, 0);
        var target = CarryTargets[carryTo];
        bool atGoal = target.X == Pitch.HalfLength && MathF.Abs(target.Z) < Pitch.GoalHalfWidth;
        var aim = (owns ? target : ballAt) - controlled.Transform.Position;
        if (owns && !atGoal && MathF.Abs(target.Z) < Pitch.HalfWidth && aim.Length() < 0.6f) aim = Vector3.Zero; // waits there to be tackled
        var axes = new Vector2(aim.X, aim.Z);
        axes = axes.LengthSquared() > 1e-6f ? Vector2.Normalize(axes) : Vector2.Zero;
        // The joystick turns with the camera at half time.
        if (!GameManager.SharedObject().IsFirstHalf) axes = -axes;
        // Quantised so that a replay script stays short: a new value only when the direction really changes.
        axes = new Vector2(MathF.Round(axes.X * 8f) / 8f, MathF.Round(axes.Y * 8f) / 8f);
        if (axes != runtime.Input.JoystickAxes) emit.Add(SoakInput.Joystick(frame, axes));

        if (fingerDown || frame % 2 != 0) return;
        var buttons = VirtualButtons.For(runtime);
        if (owns && atGoal && controlled.Transform.Position.X > 38f && holding > 20 && buttons.TryGet(TouchButtonNames.Shoot, out var shoot))
        {
            Tap(frame, emit, shoot, 1);
            holding = -60;
        }
        else if (owns && atGoal && holding > 60 && buttons.TryGet(TouchButtonNames.Pass, out var pass))
        {
            Tap(frame, emit, pass, 1);
            holding = -60;
        }
        else if (!owns && frame % 60 == 0 && ball.ownerPlayer != null && buttons.TryGet(TouchButtonNames.Tackle, out var tackle))
        {
            Tap(frame, emit, tackle, 1);
        }
    }

    /// <summary>
    /// Where the scripted user runs with the ball, one drawn each possession: mostly at the
    /// computer's goal, sometimes over a touchline or over the computer's goal line wide of the
    /// goal, over the user's own goal line beside the goal (a goal kick) or wide of it (a corner), or to a spot just inside a line where
    /// it waits to be tackled: a computer player that wins the ball there from behind faces the
    /// line and may play it out (a corner or a throw-in for the user).
    /// </summary>
    private static readonly Vector3[] CarryTargets =
    {
        new(Pitch.HalfLength, 0f, 0f), new(Pitch.HalfLength, 0f, 0f), new(Pitch.HalfLength, 0f, 2.5f), new(Pitch.HalfLength, 0f, -2.5f),
        new(10f, 0f, Pitch.HalfWidth + 8f), new(-10f, 0f, -Pitch.HalfWidth - 8f), new(Pitch.HalfLength + 5f, 0f, -22f),
        new(Pitch.HalfLength + 5f, 0f, 22f), new(20f, 0f, Pitch.HalfWidth - 0.7f), new(-20f, 0f, -Pitch.HalfWidth + 0.7f),
        new(-Pitch.HalfLength - 5f, 0f, 22f), new(-Pitch.HalfLength - 5f, 0f, (Pitch.GoalHalfWidth + Pitch.GoalAreaHalfWidth) / 2f), new(Pitch.HalfLength - 0.7f, 0f, 28f), new(Pitch.HalfLength - 0.7f, 0f, -28f),
        new(35f, 0f, Pitch.HalfWidth - 0.7f), new(35f, 0f, -Pitch.HalfWidth + 0.7f),
    };
    private int carryTo;

    /// <summary>The user's player the controls steer: the owner of the ball, else the one nearest to it.</summary>
    private Player Controlled()
    {
        var nearest = players[0];
        float best = float.MaxValue;
        foreach (var p in players)
        {
            if (ball!.ownerPlayer == p.Transform) return p;
            float d = Vector3.Distance(p.Transform.Position, ball.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }
}
