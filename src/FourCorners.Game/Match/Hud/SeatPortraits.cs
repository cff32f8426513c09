using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Layout record that makes one skin's portrait sit well in a frame.</summary>
public sealed class PortraitLayout
{
    public int id;
    public float posX, posY, width, height;
}

/// <summary>The HUD's portrait strip: portraits by skin, row backgrounds, portrait frames of seat and result rows.</summary>
public sealed partial class SeatPortraits : Behaviour
{
    public List<Texture> portraitsBySkin = new();
    public List<Texture> rowBackgroundSprites = new();
    public List<Texture> portraitBackgroundsBySeat = new();
    public List<PortraitLayout> portraitLayouts = new();
    public List<UiImage> seatPortraitFrames = new();
    public List<UiImage> resultPortraitFrames = new();
    public List<UiImage> rowBackgrounds = new();
}
