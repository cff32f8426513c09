using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// Seat set-up of the offline match: four different skins, one per seat; two seats sit at tables 0 and 2.
public sealed partial class GameManager
{
    public const int SkinCount = 22;

    public void SpawnPlayersOffline()
    {
        int p = engine.Profile.SelectedSkin;
        if (p < 0 || p >= SkinCount)
        {
            Log.Warning($"Stored skin {p} is out of range; the first skin is used.");
            p = 0;
        }
        var rnd = engine.Random;
        int b, c, d;
        do b = rnd.Range(0, SkinCount); while (b == p);
        do c = rnd.Range(0, SkinCount); while (c == p || c == b);
        do d = rnd.Range(0, SkinCount); while (d == c || d == p || d == b);

        // Skins by corner: a two-seat match sits at corners 0 and 2 and keeps the third skin for corner 2.
        var skins = new[] { p, b, c, d };
        for (int seat = 0; seat < maxPlayer && seat < 4; seat++)
        {
            int corner = BoardGeometry.CornerOfSeat(maxPlayer, seat);
            if (corner < listTable.Count) listTable[corner].SpawnPlayerInTableOffline(corner, skins[corner], maxPlayer);
        }
    }
}
