namespace Touchline.Game.Match;

/// <summary>The two restarts that outfield players hand themselves over to.</summary>
public enum SetPiece
{
    /// <summary>A throw-in: the ball went out over a touchline.</summary>
    ThrowIn,
    /// <summary>A corner kick.</summary>
    Corner,
}

/// <summary>
/// A component that takes over an outfield player while a throw-in or a corner is being taken. The
/// player switches itself off and the handler of the set piece on; the handler switches the player
/// back on when the set piece is over. Implemented by the restarts, which sit above the players.
/// </summary>
public interface ISetPieceHandler
{
    SetPiece Kind { get; }
    bool Enabled { get; set; }
}

/// <summary>Finding the handler of a set piece among an object's components.</summary>
public static class SetPieceHandlers
{
    /// <summary>The first live handler of that set piece on the object, or none.</summary>
    public static ISetPieceHandler? Find(Touchline.Platform.GameObject obj, SetPiece kind)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ISetPieceHandler h && h.Kind == kind && !components[i].IsDestroyed) return h;
        return null;
    }
}
