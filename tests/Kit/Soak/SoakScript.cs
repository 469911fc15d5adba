using System.Globalization;
using System.Numerics;
using System.Text;
using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>One input event of a soak match, given before the frame it belongs to.</summary>
public readonly record struct SoakInput(int Frame, char Kind, int Finger, float X, float Y, Key Key)
{
    /// <summary>J: joystick axes (X, Y); P: finger down at (X, Y); M: finger moved to (X, Y); R: finger up; K: key tapped.</summary>
    public static SoakInput Joystick(int frame, Vector2 axes) => new(frame, 'J', 0, axes.X, axes.Y, Key.None);
    public static SoakInput Press(int frame, int finger, Vector2 at) => new(frame, 'P', finger, at.X, at.Y, Key.None);
    public static SoakInput Move(int frame, int finger, Vector2 at) => new(frame, 'M', finger, at.X, at.Y, Key.None);
    public static SoakInput Release(int frame, int finger) => new(frame, 'R', finger, 0f, 0f, Key.None);
    public static SoakInput Tap(int frame, Key key) => new(frame, 'K', 0, 0f, 0f, key);

    public void ApplyTo(ScriptedInput input)
    {
        switch (Kind)
        {
            case 'J': input.JoystickAxes = new Vector2(X, Y); break;
            case 'P': input.Press(Finger, new Vector2(X, Y)); break;
            case 'M': input.Move(Finger, new Vector2(X, Y)); break;
            case 'R': input.Release(Finger); break;
            case 'K': input.TapKey(Key); break;
        }
    }

    // "R" round-trips a float exactly, so a replay feeds the very same numbers.
    public override string ToString() => Kind switch
    {
        'J' => Invariant($"{Frame} J {X:R} {Y:R}"),
        'P' or 'M' => Invariant($"{Frame} {Kind} {Finger} {X:R} {Y:R}"),
        'R' => Invariant($"{Frame} R {Finger}"),
        _ => Invariant($"{Frame} K {Key}"),
    };

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static SoakInput Parse(string line)
    {
        var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int frame = int.Parse(p[0], CultureInfo.InvariantCulture);
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
        return p[1] switch
        {
            "J" => Joystick(frame, new Vector2(F(2), F(3))),
            "P" => Press(frame, I(2), new Vector2(F(3), F(4))),
            "M" => Move(frame, I(2), new Vector2(F(3), F(4))),
            "R" => Release(frame, I(2)),
            "K" => Tap(frame, Enum.Parse<Key>(p[2])),
            _ => throw new FormatException($"unknown soak input '{line}'"),
        };
    }
}

/// <summary>
/// Everything needed to play a soak match again: the seed, the user, the match length and every
/// input in order. Written as plain text lines; lines starting with '#' are notes (the failures).
/// </summary>
public sealed class SoakScript
{
    public int Seed;
    public SoakUserKind User;
    public bool QuickHalves = true;
    /// <summary>The difficulty level's stored number (0 is "Normal", the rules' own play).</summary>
    public int Difficulty;
    public readonly List<SoakInput> Inputs = new();
    public readonly List<string> Notes = new();

    public string Write()
    {
        var text = new StringBuilder();
        text.Append("touchline-soak 1\n");
        foreach (var note in Notes) text.Append("# ").Append(note.Replace('\n', ' ')).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"seed {Seed}\nuser {User}\nquick {QuickHalves}\n");
        if (Difficulty != 0) text.Append(CultureInfo.InvariantCulture, $"difficulty {Difficulty}\n");
        foreach (var input in Inputs) text.Append(input.ToString()).Append('\n');
        return text.ToString();
    }

    public static SoakScript Read(string text)
    {
        var script = new SoakScript();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("touchline-soak", StringComparison.Ordinal)) continue;
            if (line[0] == '#') script.Notes.Add(line[1..].Trim());
            else if (line.StartsWith("seed ", StringComparison.Ordinal)) script.Seed = int.Parse(line[5..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("user ", StringComparison.Ordinal)) script.User = Enum.Parse<SoakUserKind>(line[5..]);
            else if (line.StartsWith("quick ", StringComparison.Ordinal)) script.QuickHalves = bool.Parse(line[6..]);
            else if (line.StartsWith("difficulty ", StringComparison.Ordinal)) script.Difficulty = int.Parse(line[11..], CultureInfo.InvariantCulture);
            else script.Inputs.Add(SoakInput.Parse(line));
        }
        return script;
    }
}
