using System.Runtime.CompilerServices;

namespace Touchline.Platform;

/// <summary>
/// Named on-screen button areas (GUI pixels, origin top left) that a host may press with keys or a
/// gamepad by holding a virtual touch inside them. The game chooses the names; its controls register
/// their rectangles (every frame or once); an area registered before the last scene load no longer counts.
/// </summary>
public sealed class VirtualButtons
{
    private static readonly ConditionalWeakTable<GameRuntime, VirtualButtons> PerRuntime = new();

    private readonly GameRuntime runtime;
    private readonly Dictionary<string, (Rect Area, int Load)> areas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Rect Area, long Frame)> prompts = new(StringComparer.Ordinal);

    private VirtualButtons(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>The buttons of one runtime.</summary>
    public static VirtualButtons For(GameRuntime runtime) => PerRuntime.GetValue(runtime, static r => new VirtualButtons(r));

    public void Set(string name, Rect area) => areas[name] = (area, runtime.Scenes.LoadCount);

    public void Remove(string name) => areas.Remove(name);

    public bool TryGet(string name, out Rect area)
    {
        if (areas.TryGetValue(name, out var entry) && entry.Load == runtime.Scenes.LoadCount && entry.Area.Width > 0 && entry.Area.Height > 0)
        {
            area = entry.Area;
            return true;
        }
        area = default;
        return false;
    }

    /// <summary>
    /// Says that a button pressed through the named area is waiting for the player in this frame
    /// (a kick-off, a set piece), drawn at <paramref name="shown"/>: a host may label it with its key.
    /// Call it in each GUI pass the button is drawn.
    /// </summary>
    public void Prompt(string name, Rect shown) => prompts[name] = (shown, runtime.Time.FrameCount);

    /// <summary>Where the named button waits for the player in the current frame, if it does.</summary>
    public bool TryGetPrompt(string name, out Rect shown)
    {
        if (prompts.TryGetValue(name, out var entry) && entry.Frame == runtime.Time.FrameCount)
        {
            shown = entry.Area;
            return true;
        }
        shown = default;
        return false;
    }
}
