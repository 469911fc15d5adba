using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Places the UI elements of its object (and of its children) by the object's position read as a
/// viewport offset: x to the right and y upwards in screen fractions. An element whose anchor
/// leaves the screen is switched off, so an object moved to, say, (3, 3, 3) is out of view.
/// </summary>
public sealed class ViewportPlacement : Component
{
    private readonly List<UiElement> elements = new();
    private readonly List<Vector2> baseAnchors = new();
    private Vector3 appliedAt = new(float.NaN);

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(elements, includeInactive: true);
        foreach (var e in elements) baseAnchors.Add(e.Anchor);
        Apply();
    }

    protected override void LateUpdate()
    {
        if (Transform.Position != appliedAt) Apply();
    }

    private void Apply()
    {
        var at = Transform.Position;
        appliedAt = at;
        for (int i = 0; i < elements.Count; i++)
        {
            var anchor = baseAnchors[i] + new Vector2(at.X, -at.Y);
            elements[i].Anchor = anchor;
            elements[i].Enabled = anchor.X >= 0f && anchor.X <= 1f && anchor.Y >= 0f && anchor.Y <= 1f;
        }
    }

    /// <summary>Whether the object's elements are on screen at its current position.</summary>
    public bool InView => elements.Count > 0 && elements[0].Enabled;
}
