using System.Numerics;
using Touchline.Game.Scenes;
using Touchline.Game.Team;

namespace Touchline.Game.Tests;

/// <summary>Five minutes of the kickabout with both sides, at 60 frames per second.</summary>
public sealed class KickaboutSoakTests
{
    [Fact]
    public void FiveMinutesOfPlayRunWithoutFaultsAndKeepTheBallOnOrNearThePitch()
    {
        var k = new Kickabout(withSound: true);
        var referee = k.Runtime.FindComponent<KickaboutReferee>()!;
        const int frames = 5 * 60 * 60;
        int userKickOffs = 0, computerKickOffs = 0, liveFrames = 0;
        bool fingerDown = false, wasReady = false;
        int restartsSeen = 0;
        float farthest = 0f, highest = 0f;
        for (int frame = 0; frame < frames; frame++)
        {
            // The user presses the kick-off button whenever it is there to press.
            var ballAt = k.Ball.Transform.Position;
            bool buttonShown = PlayerPosition.PlayerTurn && !k.Manager.IsGameReady && Vector3.Distance(k.Starter.Position, ballAt) < 1.5f;
            if (fingerDown)
            {
                k.Host.Input.Release(1);
                fingerDown = false;
            }
            else if (buttonShown)
            {
                var r = k.KickOff.KickOffButtonRect();
                k.Host.Input.Press(1, new Vector2(r.X + r.Width / 2f, k.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
                fingerDown = true;
            }
            bool turn = PlayerPosition.PlayerTurn;
            k.Frame(); // component faults are rethrown by the headless host

            // The user's figures only stand, so the computer always plays the ball out last and
            // the user would always kick off; every other restart goes to the computer instead.
            if (referee.Restarts != restartsSeen)
            {
                restartsSeen = referee.Restarts;
                if (restartsSeen % 2 == 1) PlayerPosition.PlayerTurn = false;
            }
            bool ready = k.Manager.IsGameReady;
            if (ready && !wasReady)
            {
                if (turn) userKickOffs++;
                else computerKickOffs++;
            }
            wasReady = ready;
            if (ready) liveFrames++;
            var at = k.Ball.Transform.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"the ball left the world at frame {frame}");
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(at.X) - MatchSceneBuilder.PitchHalfLength, MathF.Abs(at.Z) - MatchSceneBuilder.PitchHalfWidth));
            highest = MathF.Max(highest, at.Y);
            Assert.True(at.Y > -0.2f, $"the ball sank to {at} at frame {frame}");
        }
        // The referee brings the ball back on the frame it crosses a line, so it never gets far.
        Assert.True(farthest < 3f, $"the ball got {farthest} m beyond the lines");
        Assert.True(highest < 25f, $"the ball flew {highest} m high");
        Assert.True(userKickOffs >= 1 && computerKickOffs >= 1, $"{userKickOffs} user and {computerKickOffs} computer kick-offs");
        Assert.True(referee.Restarts >= 2);
        Assert.True(liveFrames > frames / 2, $"play was live for only {liveFrames} of {frames} frames");
        Assert.True(k.Kicks > 10, $"only {k.Kicks} kicks in five minutes");
    }
}
