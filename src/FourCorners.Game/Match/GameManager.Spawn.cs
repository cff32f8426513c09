using FourCorners.Engine;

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

        if (maxPlayer == 2)
        {
            if (listTable.Count > 0) listTable[0].SpawnPlayerInTableOffline(0, p, maxPlayer);
            if (listTable.Count > 2) listTable[2].SpawnPlayerInTableOffline(2, c, maxPlayer);
            return;
        }
        var skins = new[] { p, b, c, d };
        for (int i = 0; i < maxPlayer && i < 4 && i < listTable.Count; i++)
            listTable[i].SpawnPlayerInTableOffline(i, skins[i], maxPlayer);
    }
}
