using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Record of one tile (ring or goal lane): its id, facing, standing spot and kind.</summary>
public sealed class InfoTile : Behaviour
{
    public int id;
    public int direction;
    public Vector3 extraPositionTile = new(0.5f, 0.85f, 0.5f);
    public TypeTile typeTile = TypeTile.Normal;

    /// <summary>Where a pawn stands on this tile.</summary>
    public Vector3 StandingSpot => transform.position + extraPositionTile;
}
