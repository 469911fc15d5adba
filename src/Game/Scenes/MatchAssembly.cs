using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>What a match-like scene asks of <see cref="MatchAssembly"/>.</summary>
public sealed class MatchParts
{
    /// <summary>Both sides' outfield players (and the user's kick-off taker).</summary>
    public bool Sides { get; init; }
    /// <summary>Both keepers with their goal kicks and miss triggers.</summary>
    public bool Keepers { get; init; }
    /// <summary>The goals' triggers and net volumes (goals count).</summary>
    public bool GoalDetection { get; init; } = true;
    /// <summary>The pause controller and the match clock (a scene without them plays on untimed).</summary>
    public bool Clock { get; init; }
    public bool QuickHalf { get; init; }
    /// <summary>The desktop's own clock step for a length in between the rules' two (0: the rules' step).</summary>
    public float ClockStep { get; init; }
}

/// <summary>The objects <see cref="MatchAssembly"/> made that the scene's own objects refer to.</summary>
public sealed record AssembledMatch(BothSides? Sides, GoalkeeperPair? Keepers, GameObject Ball, GameObject CameraRig, GameObject Camera);

/// <summary>
/// The order in which every match-like scene creates its objects. Within each phase of a frame
/// the runtime runs components in the order they were created, so this order is the order in
/// which the players, the keepers, the ball and the clock act within each frame.
/// </summary>
public static class MatchAssembly
{
    /// <param name="sceneObjects">The scene's own objects (its overlays, dialogs, referee): made after the camera and before the clock.</param>
    public static AssembledMatch Assemble(GameRuntime runtime, MatchParts parts, Action<AssembledMatch>? sceneObjects = null)
    {
        // 1. The outfield players, each side's kick-off taker's positioning before its player (so
        //    the taker walks to the spot of this frame's turn). They decide before the ball's own
        //    step, which lets go of a held ball while play is stopped: a midfielder on the ball
        //    at a stoppage still gets its shot away.
        var sides = parts.Sides ? UserSide.AddBothSides(runtime) : null;

        // 2. The keepers, after the players and before the ball: in each frame a keeper moves
        //    before the ball is carried to its hand.
        var keepers = parts.Keepers ? Goalkeepers.AddForMatch(runtime) : null;

        // 3. The stage (pitch, goals, their triggers) and the ball, after everyone who owns it.
        var ball = StageBuilder.BuildStage(runtime, sides?.KickOff.GameObject, parts.GoalDetection, keepers);

        // 4. The pause controller, before the clock: both write the time scale (and the master
        //    volume) in every frame, and the last write of a frame holds. Once a half is over the
        //    clock's zeros must come last, so the game stays frozen behind the dialog.
        if (parts.Clock) MatchSceneBuilder.BuildPauseController(runtime);

        // 5. The camera rig (the clock sits on it and turns it each half) and the camera.
        var rig = runtime.CreateObject("MatchCameraRig");
        var camera = StageBuilder.BuildCamera(runtime, rig, ball);

        var match = new AssembledMatch(sides, keepers, ball, rig, camera);
        // 6. The scene's own objects; they only read what the steps above made.
        sceneObjects?.Invoke(match);

        // 7. The clock, last of all (see step 4).
        if (parts.Clock)
        {
            var clock = rig.AddComponent<InitGame>();
            clock.quickHalf = parts.QuickHalf;
            clock.desktopClockStep = parts.ClockStep;
            clock.timeOverSound = CueClips.Get(CueClips.TimeOver);
        }
        return match;
    }
}
