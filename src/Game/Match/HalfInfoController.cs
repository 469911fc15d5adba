/*
 * Looks up the shared match state and its own text element once at start, then rewrites the half's
 * label from the IsFirstHalf flag on every frame.
 */
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Shows which half is being played.</summary>
public sealed class HalfInfoController : Component
{
    public GameManager? manager;

    private UiText? text;

    protected override void Start()
    {
        manager = GameManager.SharedObject();
        text = GetComponent<UiText>();
    }

    protected override void Update()
    {
        // Without a text element on the same object, the component stays idle instead of failing.
        if (manager == null || text == null) return;
        text.Text = manager.IsFirstHalf ? "1st" : "2nd";
    }
}
