using System.Text.RegularExpressions;

namespace Touchline.Game.Tests;

/// <summary>
/// The folders of src/Game stand in layers, and a file names only its own folder and the folders
/// below it: its `using` lines and any fully-qualified `Touchline.Game.X` are read as text.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// The rank of each folder (the root's files, such as the process state and the scene names,
    /// are the ground floor). A folder names only folders of a lower rank; folders of one rank do
    /// not name each other. Content (the assets made in code) reads the pitch's measures and the
    /// tags from Match. Ai sits below Team: the kick-off belongs to the user's side and places the
    /// computer's striker, while the computer's players know the user's only by tag.
    /// </summary>
    private static readonly Dictionary<string, int> Ranks = new()
    {
        [""] = 0,
        ["Match"] = 1,
        ["Content"] = 2,
        ["Ai"] = 3,
        ["Team"] = 4,
        ["Restarts"] = 5,
        ["Frontend"] = 6,
        ["Ads"] = 6,
        ["Decor"] = 6,
        ["Practice"] = 6,
        ["Showroom"] = 6,
        ["Scenes"] = 7,
    };

    private static readonly Regex Mention = new(@"\bTouchline\.Game\.([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Compiled);
    private static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Compiled | RegexOptions.Multiline);

    /// <summary>Every breach of the layers in the given files (path relative to src/Game, with '/'; the file's text).</summary>
    internal static List<string> Violations(IEnumerable<(string Path, string Text)> files)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            int slash = path.IndexOf('/');
            string folder = slash < 0 ? "" : path[..slash];
            if (!Ranks.TryGetValue(folder, out int rank))
            {
                found.Add($"{path}: the folder '{folder}' has no rank in the layers");
                continue;
            }
            string expected = folder.Length == 0 ? "Touchline.Game" : "Touchline.Game." + folder;
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                var ns = NamespaceLine.Match(line);
                if (ns.Success)
                {
                    var declared = ns.Groups[1].Value;
                    if (declared != expected && !declared.StartsWith(expected + ".", StringComparison.Ordinal))
                        found.Add($"{path}:{i + 1}: declares namespace {declared} in the folder of {expected}");
                    continue;
                }
                foreach (System.Text.RegularExpressions.Match m in Mention.Matches(line))
                {
                    string named = m.Groups[1].Value;
                    if (named == folder) continue;
                    if (!Ranks.TryGetValue(named, out int namedRank))
                        found.Add($"{path}:{i + 1}: names Touchline.Game.{named}, which is no folder of the layers");
                    else if (namedRank >= rank)
                        found.Add($"{path}:{i + 1}: {(folder.Length == 0 ? "the root" : folder)} (rank {rank}) names {named} (rank {namedRank})");
                }
            }
        }
        return found;
    }

    [Fact]
    public void No_file_of_the_game_names_a_folder_above_its_own()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            files.Add((relative, File.ReadAllText(file)));
        }
        Assert.True(files.Count > 50, $"read only {files.Count} files under {root}");
        var violations = Violations(files);
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Theory]
    [InlineData("Match/BallScript.cs", "using Touchline.Game.Team;", true)]
    [InlineData("Match/BallScript.cs", "var p = owner.GetComponent<Touchline.Game.Ai.AI_DefenderScript>();", true)]
    [InlineData("Ai/AI_Striker.cs", "using Touchline.Game.Team;", true)]
    [InlineData("Frontend/Menu.cs", "using Touchline.Game.Ads;", true)]
    [InlineData("Content/Stadium.cs", "using Touchline.Game.Restarts;", true)]
    [InlineData("ProcessState.cs", "using Touchline.Game.Match;", true)]
    [InlineData("Gadgets/Thing.cs", "using Touchline.Platform;", true)]
    [InlineData("Team/Player.cs", "namespace Touchline.Game.Scenes;", true)]
    [InlineData("Match/X.cs", "using Touchline.Game.Tests;", true)]
    [InlineData("Team/Player.cs", "using Touchline.Game.Ai;", false)]
    [InlineData("Content/Stadium.cs", "using Touchline.Game.Match;", false)]
    [InlineData("Scenes/Kit/SceneKit.cs", "namespace Touchline.Game.Scenes.Kit;\nusing Touchline.Game.Frontend;", false)]
    [InlineData("Restarts/Golie.cs", "using static Touchline.Game.Match.Pitch;", false)]
    public void A_lower_folder_naming_a_higher_one_is_a_breach(string path, string text, bool breach)
    {
        Assert.Equal(breach, Violations(new[] { (path, text) }).Count > 0);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Touchline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("No Touchline.slnx above " + AppContext.BaseDirectory);
    }
}
