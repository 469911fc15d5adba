using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Confetti for a won cup (the final recorded as a win): small coloured pieces that fall from the
/// top of the screen, sway and tumble, and start again from the top when they leave the bottom.
/// For any other end of a cup the pieces are hidden. The pieces are the scene's picture elements,
/// anchored at the top left; positions are in layout units of a 640-high screen.
/// </summary>
public sealed class CupConfetti : Component
{
    public UiImage[] pieces = Array.Empty<UiImage>();
    public float fallSpeed = 110f;
    public float swayWidth = 26f;

    private Vector2[] at = Array.Empty<Vector2>();
    private float[] speed = Array.Empty<float>();
    private float[] phase = Array.Empty<float>();
    private float[] width = Array.Empty<float>();
    private bool won;

    private const float ScreenUnitsHigh = ScreenInfo.GuiUnitsHigh;

    /// <summary>Whether the stored final is a win for the user.</summary>
    public static bool FinalWon(SettingsStore store)
    {
        int us = store.GetInt(StoredKeys.MatchScore1(StoredKeys.CupMatches));
        int them = store.GetInt(StoredKeys.MatchScore2(StoredKeys.CupMatches));
        return us >= 0 && us > them;
    }

    public bool Celebrating => won;

    protected override void Start()
    {
        won = FinalWon(Settings);
        int n = pieces.Length;
        at = new Vector2[n];
        speed = new float[n];
        phase = new float[n];
        width = new float[n];
        float across = ScreenUnitsAcross();
        for (int i = 0; i < n; i++)
        {
            pieces[i].Enabled = won;
            at[i] = new Vector2(Random.Range(0f, across), Random.Range(-ScreenUnitsHigh, ScreenUnitsHigh));
            speed[i] = fallSpeed * Random.Range(0.6f, 1.4f);
            phase[i] = Random.Range(0f, MathF.Tau);
            width[i] = pieces[i].Size.X;
        }
    }

    protected override void Update()
    {
        if (!won) return;
        float dt = Time.DeltaTime, t = Time.Time, across = ScreenUnitsAcross();
        for (int i = 0; i < pieces.Length; i++)
        {
            at[i].Y += speed[i] * dt;
            if (at[i].Y > ScreenUnitsHigh + 20f)
            {
                at[i].Y = -20f;
                at[i].X = Random.Range(0f, across);
            }
            float sway = MathF.Sin(t * 2.1f + phase[i]) * swayWidth;
            var piece = pieces[i];
            piece.Offset = new Vector2(at[i].X + sway, at[i].Y);
            // Tumbling: the piece narrows and widens as it turns.
            piece.Size = new Vector2(width[i] * (0.25f + 0.75f * MathF.Abs(MathF.Cos(t * 4f + phase[i]))), piece.Size.Y);
        }
    }

    private float ScreenUnitsAcross() => Screen.Height > 0 ? Screen.Width * ScreenUnitsHigh / Screen.Height : ScreenUnitsHigh * 16f / 9f;
}
