/*
 * Describes the current match for ReplayRecorder.Snapshot, as a readable score and as a
 * fingerprint of the scene; both read the shared GameManager, so call them before its state is
 * reset.
 */
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>The match's score as text and a hash of the whole scene's state.</summary>
public static class MatchState
{
    public static string Score()
    {
        if (!GameManager.IsCreated) return "no match";
        var m = GameManager.SharedObject();
        return $"{m.playerTeamName} {m.playerTeamGoals} - {m.opponentTeamGoals} {m.opponentTeamName}";
    }

    /// <summary>FNV-1a over every active object's name, place and turn, the scene's name and the match state.</summary>
    public static string Hash(GameRuntime runtime)
    {
        ulong h = 14695981039346656037UL;
        void Add(ulong v)
        {
            // Takes eight bytes, lowest first: 0x0102 feeds 02, 01, then six zeros.
            for (int i = 0; i < 8; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        // The end mark keeps neighbouring texts apart: "ab", "c" hashes differently from "a",
        // "bc".
        void AddText(string s) { foreach (char c in s) Add(c); Add(0xFFFF); }
        // Hashes exact bits without tolerance, so even 0 and -0 differ.
        void AddFloat(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));
        AddText(runtime.Scenes.ActiveSceneName ?? "");
        // The order of the objects counts: the same objects listed differently give another hash.
        foreach (var o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            AddText(o.Name);
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            AddFloat(p.X); AddFloat(p.Y); AddFloat(p.Z);
            AddFloat(q.X); AddFloat(q.Y); AddFloat(q.Z); AddFloat(q.W);
        }
        if (GameManager.IsCreated)
        {
            var m = GameManager.SharedObject();
            Add((ulong)m.playerTeamGoals);
            Add((ulong)m.opponentTeamGoals);
            Add((ulong)m.GameTime);
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
