using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// Where the controlled player's touch buttons sit, in the bottom right corner and scaled with the
/// screen's height: sprint in the corner, pass above it, shoot (and tackle, in the same place) to
/// its left. The kick-off button and the set pieces' pass button sit where the pass button does.
/// </summary>
public static class TouchButtonAreas
{
    public static Rect Sprint(ScreenInfo screen) =>
        new(screen.Width - screen.Scale(150), screen.Height - screen.Scale(150), screen.Scale(130), screen.Scale(130));

    public static Rect Pass(ScreenInfo screen) =>
        new(screen.Width - screen.Scale(150), screen.Height - screen.Scale(150) - screen.Scale(130), screen.Scale(110), screen.Scale(110));

    public static Rect ShootAndTackle(ScreenInfo screen) =>
        new(screen.Width - screen.Scale(150) - screen.Scale(130), screen.Height - screen.Scale(150), screen.Scale(110), screen.Scale(110));
}
