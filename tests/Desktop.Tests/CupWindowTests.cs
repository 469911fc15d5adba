/*
 * Stores a cup in the window's settings, loads one of the cup's scenes on top of it and checks
 * what appears. OpenWithCup does the storing and loading, and it writes everything before the load
 * so that the scene starts from finished data. The tests then look at the same thing twice: the
 * runtime's objects tell what should be shown, and coloured pixels counted inside an element's
 * screen rectangle tell that it was drawn.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The cup's scenes in the real window: the bracket part-way through a cup, and the closing scene of a won and a lost cup.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class CupWindowTests
{
    // User 5 (group B): 4, 6, 7 in the group, then 1, 12, 20, 30.
    private static readonly int[] Opponents = { 4, 6, 7, 1, 12, 20, 30 };
    /// <summary>
    /// Must not be among the opponents. Match n is played against Opponents[n - 1], as matches
    /// count from 1.
    /// </summary>
    private const int User = 5;

    /// <summary>The window on the main menu, a cup stored with these results, then the named cup scene.</summary>
    private static DesktopHost OpenWithCup(string scene, int matchNumber, string[] results, string message = "")
    {
        // The main menu comes first because the settings are reached through a running host.
        var host = GameWindow.Open(GameScenes.MainMenu);
        var s = host.Runtime.Settings;
        s.SetInt(StoredKeys.HasPendingCup, 1);
        s.SetInt(StoredKeys.playerTeamIndex, User);
        // All seven matches are written, played or not, so no score is left over from elsewhere.
        for (int n = 1; n <= 7; n++)
        {
            s.SetInt(StoredKeys.MatchTeamIndex(n), Opponents[n - 1]);
            // "2-0" gives the parts 2 and 0. A match beyond the end of the results gets -1 twice,
            // which marks it as not played; an empty part, as in "-", is stored as -1 too.
            var parts = n <= results.Length ? results[n - 1].Split('-') : new[] { "-1", "-1" };
            s.SetInt(StoredKeys.MatchScore1(n), parts[0] == "" ? -1 : int.Parse(parts[0]));
            s.SetInt(StoredKeys.MatchScore2(n), parts[^1] == "" ? -1 : int.Parse(parts[^1]));
        }
        // The number of the match to come: 3 after two results, 8 once all seven are played.
        s.SetInt(StoredKeys.matchNumber, matchNumber);
        s.SetString(StoredKeys.message, message);
        // The object is shared, so the flag is set here explicitly and not taken as found.
        GameManager.SharedObject().isQuickMatch = false;
        host.Runtime.Scenes.Load(scene);
        // Thirty steps let the load finish and the scene settle before its name is checked and a
        // picture is taken.
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(scene, host.Runtime.Scenes.ActiveSceneName);
        return host;
    }

    /// <summary>
    /// The name must exist and carry a UiElement; otherwise this throws and the test fails here.
    /// </summary>
    private static Rect RectOf(DesktopHost host, string name) => host.Runtime.Find(name)!.GetComponent<UiElement>()!.ScreenRect;

    private static bool White(Vector3 p) => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f;
    // The unrevealed card's slate, darker at the bottom.
    private static bool Slate(Vector3 p) => p.X > 0.2f && p.X < 0.35f && p.Z > 0.27f && p.Z < 0.42f && p.Z - p.X > 0.05f && p.Z - p.X < 0.12f;
    /// <summary>
    /// The limit on blue keeps gold apart from white, which needs blue above 0.85.
    /// </summary>
    private static bool Gold(Vector3 p) => p.X > 0.85f && p.Y > 0.65f && p.Z < 0.45f;

    [Fact]
    public void The_bracket_after_two_played_matches_shows_two_scores_four_flags_and_unrevealed_cards()
    {
        using var host = OpenWithCup(GameScenes.MatchesScene, 3, new[] { "2-0", "1-1" });
        var shot = Shot(host, "cup-bracket");
        // Two score labels in white beside their matches; the third has gone.
        Assert.Equal("02 - 00", host.Runtime.Find(MatchesSceneBuilder.ScoreLabelName(1))!.GetComponent<UiText>()!.Text);
        // The label's text alone would not show that it is visible, so its white pixels are
        // counted as well.
        Assert.True(Count(shot, RectOf(host, MatchesSceneBuilder.ScoreLabelName(1)), White) > 80, "no first score");
        Assert.True(Count(shot, RectOf(host, MatchesSceneBuilder.ScoreLabelName(2)), White) > 80, "no second score");
        Assert.Null(host.Runtime.Find(MatchesSceneBuilder.ScoreLabelName(3)));
        // Four flags: the three group opponents and the user's own; the knockout rounds are plain cards with a question mark.
        for (int n = 1; n <= 7; n++)
        {
            // The limits leave a gap on purpose: a flag may hold up to a fifth of slate-like
            // pixels, while a covered card needs more than half slate and at least a twentieth
            // white for its question mark.
            var slot = RectOf(host, MatchesSceneBuilder.FlagSlotName(n));
            int slate = Count(shot, slot, Slate), white = Count(shot, slot, White);
            float area = slot.Width * slot.Height;
            if (n <= 3) Assert.True(slate < area * 0.2f, $"slot {n} still shows the unrevealed card ({slate} of {area})");
            else Assert.True(slate > area * 0.5f && white > area * 0.05f, $"slot {n} is not a plain card with a question mark ({slate}, {white} of {area})");
            // Slots 1 to 3 expect the flags of teams 4, 6 and 7, the others one common picture.
            // Same compares references, so the sprites must be the very objects that Teams and
            // CupArt hand out.
            var expected = n <= 3 ? Teams.FlagSprite(Opponents[n - 1]) : CupArt.Unknown;
            Assert.Same(expected, host.Runtime.Find(MatchesSceneBuilder.FlagSlotName(n))!.GetComponent<UiImage>()!.Sprite);
        }
        var user = RectOf(host, "UserFlag");
        Assert.True(Count(shot, user, Slate) < user.Width * user.Height * 0.2f, "no user's flag");
        Assert.Same(Teams.FlagSprite(User), host.Runtime.Find("UserFlag")!.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(Teams.Get(User).Name, host.Runtime.Find("UserName")!.GetComponent<UiText>()!.Text);
        // The current match, the third, is ringed in gold; the others are not.
        var third = RectOf(host, MatchesSceneBuilder.HighlightName(3));
        var first = RectOf(host, MatchesSceneBuilder.HighlightName(1));
        // Only the top 8 pixels of the rectangle are counted, so gold further down, in a flag for
        // instance, has no influence.
        Assert.True(Count(shot, new Rect(third.X, third.Y, third.Width, 8), Gold) > 60, "the current match is not ringed");
        Assert.True(Count(shot, new Rect(first.X, first.Y, first.Width, 8), Gold) < 10, "a played match is ringed");
        Assert.Equal(Teams.Get(Opponents[2]).Name, host.Runtime.Find("OpponentName")!.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closing_scene_shows_the_message_in_its_colour_the_flag_and_confetti_only_for_a_won_cup(bool won)
    {
        string message = won ? "Champions! Italy won the International Cup." : "Sorry, Italy lost the final to Morocco, 0-1.";
        // Both cases share six wins and differ in the final alone, 2-1 or 0-1. The match number 8
        // is one past the last match.
        using var host = OpenWithCup(GameScenes.FinalCeleberation, 8, new[] { "1-0", "1-0", "1-0", "1-0", "1-0", "1-0", won ? "2-1" : "0-1" }, message);
        var shot = Shot(host, won ? "cup-won" : "cup-lost");
        var text = RectOf(host, FinalCeleberationBuilder.MessageName);
        int red = Count(shot, text, p => p.X > 0.8f && p.Y < 0.3f && p.Z < 0.3f);
        int green = Count(shot, text, p => p.Y > 0.8f && p.X < 0.3f && p.Z < 0.3f);
        // The right colour needs over 300 pixels, and the other is allowed fewer than 20 stray
        // ones.
        Assert.True(won ? green > 300 && red < 20 : red > 300 && green < 20, $"message colour: red {red}, green {green}");
        var flag = RectOf(host, "UserFlag");
        // A flag has more than one colour, so an evenly filled rectangle fails here.
        Assert.True(shot.Variety((int)flag.X, (int)flag.Y, (int)flag.Width, (int)flag.Height).Spread > 0.05f, "no flag");
        Assert.True(Count(shot, RectOf(host, FinalCeleberationBuilder.MenuButtonName), White) > 100, "no main-menu button");
        // Confetti: pieces on screen, each drawn in its own colour where it is.
        int drawn = 0;
        // Every piece must exist after a lost cup too, since a missing one would throw; what
        // differs is whether any is drawn.
        for (int i = 0; i < FinalCeleberationBuilder.ConfettiPieces; i++)
        {
            var piece = host.Runtime.Find("Confetti" + i)!.GetComponent<UiImage>()!;
            var r = piece.ScreenRect;
            // Pieces that are switched off or not wholly inside the picture are passed over, which
            // also keeps the pixel reads below within bounds.
            if (!piece.Enabled || r.X < 0 || r.Y < 0 || r.XMax >= shot.Width || r.YMax >= shot.Height) continue;
            var c = piece.Color;
            bool found = false;
            // Searches the 3 by 3 pixels around the centre, because rounding the position to whole
            // pixels can miss a small piece by one.
            for (int dy = -1; dy <= 1 && !found; dy++)
                for (int dx = -1; dx <= 1 && !found; dx++)
                    found = Vector3.Distance(shot.At((int)(r.X + r.Width / 2) + dx, (int)(r.Y + r.Height / 2) + dy), new Vector3(c.R, c.G, c.B)) < 0.15f;
            if (found) drawn++;
        }
        // A won cup needs more than 15 and not all pieces, as some may be off screen or covered at
        // that moment.
        Assert.True(won ? drawn > 15 : drawn == 0, $"{drawn} confetti pieces drawn");
    }
}
