using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The board, the pawn templates and the die tray the match scene is assembled from.</summary>
internal static class OfflineSceneParts
{
    /// <summary>Half the width of the board (15 cells of 2 units), for framing the camera.</summary>
    public const float BoardHalfSize = 7.5f * BoardBuilder.Pitch;

    public static BoardLayout BuildBoard() => BoardBuilder.Build();

    /// <summary>The match's pawns, cut as finely as the view from above shows them.</summary>
    public static List<Template> PawnTemplates() => FourCorners.Game.PawnTemplates.CreateAll(PawnLooks.MatchDetail);

    public static Dice? BuildDiceTray(Transform? parent, Vector3 position) => DiceTrayBuilder.Build(parent, position);

    /// <summary>Seat colours by table.</summary>
    public static IReadOnlyList<Color> TableColors => BoardBuilder.SeatColors;

    public static (Color body, Color accent) SkinColors(int skin)
    {
        var body = FourCorners.Game.PawnTemplates.SkinColor(skin);
        var accent = HudArt.SkinColors(skin).accent;
        return (body, accent);
    }
}
