namespace Pelvane.Engine.UI;

/// <summary>
/// The look the builders give by default: dark slate panels with rounded corners and soft shadows, a racing
/// orange accent, white text. Change these before building to restyle every screen.
/// </summary>
public static class UiStyle
{
    public static Color panel = Color.FromBytes(0x17, 0x1D, 0x2C, 0xF0);
    public static Color panelLight = Color.FromBytes(0x24, 0x2D, 0x44, 0xFF);
    public static Color panelDark = Color.FromBytes(0x0E, 0x12, 0x1C, 0xFF);
    public static Color accent = Color.FromBytes(0xFF, 0x6B, 0x1F, 0xFF);
    public static Color accentAlt = Color.FromBytes(0x2E, 0xB8, 0xFF, 0xFF);
    public static Color button = Color.FromBytes(0x33, 0x3E, 0x5A, 0xFF);
    public static Color field = Color.FromBytes(0x0D, 0x11, 0x1B, 0xFF);
    public static Color fieldBorder = Color.FromBytes(0x3A, 0x46, 0x64, 0xFF);
    public static Color text = Color.FromBytes(0xF3, 0xF5, 0xFA, 0xFF);
    public static Color textDim = Color.FromBytes(0xA3, 0xAD, 0xC4, 0xFF);
    public static Color placeholder = Color.FromBytes(0x6C, 0x77, 0x90, 0xFF);
    public static Color selection = Color.FromBytes(0x2E, 0x8C, 0xFF, 0x70);
    public static Color caret = Color.FromBytes(0xFF, 0xFF, 0xFF, 0xFF);
    public static Color shadow = new(0f, 0f, 0f, 0.45f);
    public static Color dim = new(0.02f, 0.03f, 0.06f, 0.6f);

    /// <summary>Corner radius of panels in canvas units.</summary>
    public static float radius = 14f;

    /// <summary>Corner radius of buttons and fields.</summary>
    public static float controlRadius = 10f;

    public static float fontSize = 24f;
    public static float smallFontSize = 18f;
    public static float titleFontSize = 36f;
    public static float controlHeight = 52f;
}
