using System.Numerics;

namespace SchoolBus.Route;

/// <summary>What moves about the streets and shows on the maps: the city's traffic.</summary>
public interface IStreetMovers
{
    /// <summary>How many there can be at once; each keeps its index.</summary>
    int MoverCount { get; }

    /// <summary>Whether the one at <paramref name="index"/> is out on the streets, and where it is shown.</summary>
    bool IsOut(int index, out Vector3 at);
}
