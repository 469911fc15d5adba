using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The player clips by name, with their lengths and wrap modes but no joint keys: enough for the
/// rules' clip calls (what is playing, when a kick clip ends) until the jointed figure replaces them.
/// </summary>
public static class StandInClips
{
    /// <summary>Name, length in seconds and wrap mode of every player clip.</summary>
    public static readonly (string Name, float Length, WrapMode Wrap)[] Clips =
    {
        ("reposo", 1.2f, WrapMode.Loop),
        ("corriendo", 0.6f, WrapMode.Loop),
        ("tiro", 0.8f, WrapMode.Once),
        ("pase", 0.7f, WrapMode.Once),
        ("entrada", 1.0f, WrapMode.Once),
        ("saque_banda", 1.5f, WrapMode.Once),
        ("saque_esquina", 1.2f, WrapMode.Once),
        ("pasos_atras", 0.8f, WrapMode.Loop),
    };

    /// <summary>Adds an animation player with every clip, idling.</summary>
    public static Animation AddTo(GameObject figure)
    {
        var animation = figure.AddComponent<Animation>();
        foreach (var (name, length, wrap) in Clips) animation.AddClip(new AnimationClip(name, length, wrap));
        animation.Play(Player.ClipIdle);
        return animation;
    }
}
