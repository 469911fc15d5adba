using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>
/// Where the user's set-piece pass button is while a corner or throw-in of the user's waits for
/// it: the taker's or thrower's button before its kick has started. A driver that only presses
/// the kick-off button would leave a user's corner waiting until the half ends. The handlers are
/// found once per scene load, so asking every frame allocates nothing.
/// </summary>
public sealed class SoakSetPieceButton
{
    private readonly GameRuntime runtime;
    private readonly List<PCornerKickHandler> corners = new();
    private readonly List<PlayerFoulHandler> throwIns = new();
    private int loads = -1;

    public SoakSetPieceButton(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The button's rectangle in GUI coordinates while a user's set piece waits for it, else null.</summary>
    /// <param name="throwIns">Also the thrower's button (without it a throw-in goes by itself after 5 s).</param>
    public Rect? Waiting(bool throwIns = true)
    {
        if (PauseController.isPaused || InitGame.halfComplete || InitGame.matchcomplete) return null;
        if (runtime.Scenes.LoadCount != loads)
        {
            loads = runtime.Scenes.LoadCount;
            corners.Clear();
            this.throwIns.Clear();
            runtime.FindComponents(corners);
            runtime.FindComponents(this.throwIns);
        }
        var m = GameManager.SharedObject();
        bool throwIn = m.OpponentMadeFoul || m.PlayerMadeFoul;
        if (throwIns && m.OpponentMadeFoul)
            foreach (var h in this.throwIns)
                if (!h.IsDestroyed && h.Enabled && h.player1 == h.Transform && !h.throwing && h.ballScript?.ownerPlayer != null) return h.passButtonRect;
        if (m.PlayerGotCornerKick && !throwIn)
            foreach (var h in corners)
                if (!h.IsDestroyed && h.Enabled && h.player1 == h.Transform && !h.throwing) return h.passButtonRect;
        return null;
    }

    /// <summary>A touch point in the middle of a GUI rectangle (the GUI counts y from the top, touches from the bottom).</summary>
    public Vector2 TouchAt(Rect gui) => new(gui.X + gui.Width / 2f, runtime.Screen.Height - (gui.Y + gui.Height / 2f));
}
