using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// Shows the user's team flag in its object's picture, once, before the first frame. With no team
/// chosen yet (a match opened straight from the title) the picture keeps the flag it was made with.
/// </summary>
public sealed class flag1script : Component
{
    protected override void Start() => FlagPicture.Show(GetComponent<UiImage>(), GameManager.SharedObject().playerTeamFlag);
}

/// <summary>Shows the computer's team flag in its object's picture, once, before the first frame (as <see cref="flag1script"/>).</summary>
public sealed class flag2script : Component
{
    protected override void Start() => FlagPicture.Show(GetComponent<UiImage>(), GameManager.SharedObject().opponentTeamFlag);
}

internal static class FlagPicture
{
    public static void Show(UiImage? picture, Sprite? flag)
    {
        if (picture != null && flag != null) picture.Sprite = flag;
    }
}

/// <summary>
/// Where the two flags sit across the scoreboard, in the board's own units: the left place and
/// the right place. The first-half left flag is the user's, as the score reads user first.
/// </summary>
public static class ScoreboardFlagPlaces
{
    public const float Left = 0.08f;
    public const float Right = 0.324f;
}

/// <summary>The user's scoreboard flag: on the left in the first half, on the right in the second.</summary>
public sealed class scoreFieldFlagePosition : Component
{
    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X = GameManager.SharedObject().IsFirstHalf ? ScoreboardFlagPlaces.Left : ScoreboardFlagPlaces.Right;
        Transform.LocalPosition = p;
    }
}

/// <summary>The computer's scoreboard flag: on the right in the first half, on the left in the second.</summary>
public sealed class scorefieldFlagePosition2 : Component
{
    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X = GameManager.SharedObject().IsFirstHalf ? ScoreboardFlagPlaces.Right : ScoreboardFlagPlaces.Left;
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// Lays a picture (and the elements under it) on the scoreboard from its object's place in the
/// board's own space: x runs from the board's left edge (0) to its right edge
/// (<see cref="BoardUnits"/>) over the board's width in GUI units, so a flag moved within the
/// board moves on screen.
/// </summary>
public sealed class BoardSpacePicture : Component
{
    /// <summary>The board's width in its own units: the two flag places sit symmetrically about its middle.</summary>
    public const float BoardUnits = ScoreboardFlagPlaces.Left + ScoreboardFlagPlaces.Right;
    /// <summary>The board's width in GUI units (of a 640-high screen).</summary>
    public float BoardWidth = 360f;

    private readonly List<UiElement> elements = new();
    private readonly List<System.Numerics.Vector2> baseOffsets = new();
    private float applied = float.NaN;

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(elements, includeInactive: true);
        foreach (var e in elements) baseOffsets.Add(e.Offset);
        LateUpdate();
    }

    /// <summary>The GUI offset from the board's middle of a place x in the board's units.</summary>
    public float OffsetOf(float x) => (x / BoardUnits - 0.5f) * BoardWidth;

    protected override void LateUpdate()
    {
        float x = OffsetOf(Transform.LocalPosition.X);
        if (x == applied) return;
        applied = x;
        for (int i = 0; i < elements.Count; i++) elements[i].Offset = baseOffsets[i] + new System.Numerics.Vector2(x, 0);
    }
}
