using Raylib_cs;
using Touchline.Game.Ads;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;

namespace Touchline.Desktop;

/// <summary>
/// Draws the house ads in the window (the banner strip, and a card over everything) and gives the
/// card the player's input: the close or skip button with the mouse, or Escape (or the pad's start).
/// After a card closes, the game waits until those are let go, so the press that closed the card
/// never reaches it.
/// </summary>
internal sealed class HouseAdOverlay
{
    private readonly HouseAds ads;
    private readonly IRawInputDevice device;
    private readonly RawInput raw = new();
    private bool wasEscape;
    private bool wasMouse;
    private bool waitForRelease;
    private int countdownShown = -1;
    private string countdownText = "";
    private string countdownDigits = "";

    public HouseAdOverlay(HouseAds ads, IRawInputDevice device)
    {
        this.ads = ads;
        this.device = device;
    }

    /// <summary>
    /// Whether the game stands still this frame: a card is on screen (it gets the input and may be
    /// closed now), or one just closed and its key or button is still held.
    /// </summary>
    public bool HoldsTheGame(int width, int height)
    {
        if (ads.Card == null && !waitForRelease) return false;
        raw.Clear();
        device.Read(raw);
        bool escape = raw.Keys[(int)Key.Escape] || raw.PadButtons[(int)PadButton.Start];
        bool mouse = raw.MouseDown;
        if (ads.Card != null)
        {
            var close = HouseAds.CloseButton(width, height);
            bool clicked = mouse && !wasMouse && Contains(close, raw.Mouse.X, raw.Mouse.Y);
            if ((escape && !wasEscape) || clicked)
            {
                ads.Close();
                waitForRelease = true;
            }
        }
        else if (!escape && !mouse)
        {
            waitForRelease = false;
        }
        wasEscape = escape;
        wasMouse = mouse;
        return ads.Card != null || waitForRelease;
    }

    private static bool Contains(Rect r, float x, float y) => x >= r.X && x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height;

    public void Draw(GameRuntime runtime, TextRenderer text)
    {
        float w = runtime.Screen.Width, h = runtime.Screen.Height, u = runtime.Screen.PixelsPerUnit;
        if (ads.BannerShown) DrawBanner(HouseAds.BannerStrip(runtime), text, u);
        if (ads.Card is { } card) DrawCard(card, w, h, u, text);
    }

    private static void DrawBanner(Rect strip, TextRenderer text, float u)
    {
        if (strip.Width <= 0f) return;
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(strip), new Raylib_cs.Color(250, 200, 40, 235));
        Raylib.DrawRectangleLinesEx(RaylibRenderer.ToRaylib(strip), MathF.Max(1f, 2f * u), new Raylib_cs.Color(30, 30, 30, 255));
        text.Draw("Touchline: play the International Cup", strip, 15f * u, TextAnchor.MiddleCenter, new PColor(0.1f, 0.1f, 0.1f));
    }

    private void DrawCard(HouseAdCard card, float w, float h, float u, TextRenderer text)
    {
        // The card covers the whole window: a deep green pitch with a white frame.
        Raylib.DrawRectangle(0, 0, (int)w + 1, (int)h + 1, new Raylib_cs.Color(12, 74, 36, 255));
        for (int i = 0; i < 8; i++)
            if (i % 2 == 0) Raylib.DrawRectangle((int)(i * w / 8f), 0, (int)(w / 8f) + 1, (int)h + 1, new Raylib_cs.Color(18, 92, 46, 255));
        float m = 40f * u;
        Raylib.DrawRectangleLinesEx(new Rectangle(m, m + 60f * u, w - 2f * m, h - 2f * m - 60f * u), 4f * u, new Raylib_cs.Color(240, 240, 240, 255));
        var white = PColor.White;
        text.Draw(card.Kind == HouseAdKind.Rewarded ? "Rewarded ad" : "Advertisement", new Rect(24f * u, 24f * u, 300f * u, 48f * u), 18f * u, TextAnchor.MiddleLeft, new PColor(0.8f, 0.95f, 0.8f));
        text.Draw(card.Headline, new Rect(m, h * 0.3f, w - 2f * m, 90f * u), 54f * u, TextAnchor.MiddleCenter, white);
        text.Draw(card.Line, new Rect(m, h * 0.3f + 100f * u, w - 2f * m, 60f * u), 24f * u, TextAnchor.MiddleCenter, new PColor(0.9f, 0.95f, 0.9f));
        if (card.Kind == HouseAdKind.Rewarded)
        {
            int seconds = (int)MathF.Ceiling(card.SecondsLeft);
            if (seconds != countdownShown)
            {
                countdownShown = seconds;
                countdownText = seconds > 0 ? $"Reward in {seconds} s" : "Reward earned: 20 coins";
                countdownDigits = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "20";
            }
            var ring = new System.Numerics.Vector2(w / 2f, h * 0.3f + 230f * u);
            Raylib.DrawCircleV(ring, 48f * u, new Raylib_cs.Color(250, 200, 40, 255));
            text.Draw(countdownDigits, new Rect(ring.X - 48f * u, ring.Y - 48f * u, 96f * u, 96f * u), 44f * u, TextAnchor.MiddleCenter, new PColor(0.1f, 0.1f, 0.1f));
            text.Draw(countdownText, new Rect(m, ring.Y + 56f * u, w - 2f * m, 40f * u), 22f * u, TextAnchor.MiddleCenter, white);
        }
        var close = HouseAds.CloseButton(w, h);
        Raylib.DrawRectangleRounded(RaylibRenderer.ToRaylib(close), 0.3f, 8, new Raylib_cs.Color(240, 240, 240, 255));
        string label = card.Kind == HouseAdKind.Rewarded && !card.RanToTheEnd ? "Skip" : "Close  X";
        text.Draw(label, close, 20f * u, TextAnchor.MiddleCenter, new PColor(0.1f, 0.1f, 0.1f));
    }
}
