using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>The music switch: its picture follows the switch every frame; a click flips, stores and applies it.</summary>
public sealed class MusicButton : Component
{
    public Sprite? onTexture;
    public Sprite? offTexture;

    private UiImage? picture;

    protected override void Start() => picture = GetComponent<UiImage>();

    protected override void Update()
    {
        if (picture != null) picture.Sprite = AudioManager.isMusicOn ? onTexture : offTexture;
    }

    protected override void OnClick() => Toggle();

    public void Toggle()
    {
        AudioManager.isMusicOn = !AudioManager.isMusicOn;
        AudioManager.Save();
        if (AudioManager.isMusicOn) AudioManager.PlayBackgroundMusic();
        else AudioManager.StopBackgroundMusic();
    }
}
