using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The sound-effects switch: its picture follows the switch every frame; a click flips and stores
/// it. Nothing playing is stopped or started: the switch counts from the next cue.
/// </summary>
public sealed class SFXButton : Component
{
    public Sprite? onTexture;
    public Sprite? offTexture;

    private UiImage? picture;

    protected override void Start() => picture = GetComponent<UiImage>();

    protected override void Update()
    {
        if (picture != null) picture.Sprite = AudioManager.isSFXOn ? onTexture : offTexture;
    }

    protected override void OnClick() => Toggle();

    public void Toggle()
    {
        AudioManager.isSFXOn = !AudioManager.isSFXOn;
        AudioManager.Save();
    }
}
