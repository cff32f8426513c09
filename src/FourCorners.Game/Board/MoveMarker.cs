using System.Numerics;

namespace FourCorners.Game;

/// <summary>The destination marker (marker 0): on a ring tile, or on a tile of a seat's goal lane.</summary>
public static class MoveMarker
{
    /// <summary>Puts the marker on ring tile <paramref name="idTile"/>, or on lane tile <paramref name="idTile"/> of <paramref name="table"/>.</summary>
    public static void Show(GameManager? gm, Table? table, int idTile, bool lane)
    {
        if (gm == null || gm.DestinationMarkers.Count == 0 || gm.DestinationMarkers[0] == null) return;
        var marker = gm.DestinationMarkers[0];
        marker.SetActive(true);
        var parent = lane ? table?.listTilesGoal : gm.RingTiles;
        if (parent == null || idTile < 0 || idTile >= parent.childCount) return;
        var tileTransform = parent.GetChild(idTile);
        var extra = tileTransform.GetComponent<InfoTile>()?.extraPositionTile ?? Vector3.Zero;
        var p = tileTransform.position;
        marker.transform.position = new Vector3(p.X + extra.X, marker.transform.position.Y, p.Z + extra.Z);
    }
}
