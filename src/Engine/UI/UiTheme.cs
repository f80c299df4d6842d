namespace Engine.UI;

/// <summary>Looks an image can take from the theme instead of its own colour and metrics.</summary>
public enum UiStyle { None, Panel, Card, Primary, Secondary, Gold, Danger, Success, Dark, Track, Overlay }

/// <summary>
/// The interface's one palette and its metrics, so every screen looks like the same game: deep navy
/// panels with a dark outline and a soft drop shadow, a bright blue accent, gold for money, red for
/// danger, white outlined text. Sizes are reference pixels (1080×1920 portrait).
/// </summary>
public static class UiTheme
{
    public static readonly Color Panel = Hex(0x24, 0x30, 0x5E);
    public static readonly Color PanelLight = Hex(0x34, 0x45, 0x80);
    public static readonly Color Card = Hex(0xF4, 0xF1, 0xEA);
    public static readonly Color Accent = Hex(0x2F, 0x9B, 0xFF);
    public static readonly Color AccentDark = Hex(0x1B, 0x62, 0xC4);
    /// <summary>The gamepad's focus ring: warm white, apart from every panel colour.</summary>
    public static readonly Color FocusRing = Hex(0xFF, 0xF1, 0xB8);
    public const float FocusRingGap = 10f;
    public const float FocusRingWidth = 8f;
    public static readonly Color Gold = Hex(0xFF, 0xC8, 0x2E);
    public static readonly Color GoldDark = Hex(0xC2, 0x84, 0x00);
    public static readonly Color Danger = Hex(0xF0, 0x44, 0x3A);
    public static readonly Color Success = Hex(0x4C, 0xD1, 0x37);
    public static readonly Color Dark = Hex(0x12, 0x17, 0x2E);
    public static readonly Color Track = Hex(0x0E, 0x12, 0x24, 0xCC);
    public static readonly Color Overlay = Hex(0x05, 0x07, 0x12, 0xB0);
    public static readonly Color Text = Hex(0xFF, 0xFF, 0xFF);
    public static readonly Color TextDark = Hex(0x1E, 0x24, 0x40);
    public static readonly Color TextMuted = Hex(0xB8, 0xC2, 0xE6);
    public static readonly Color Outline = Hex(0x0B, 0x10, 0x24);
    public static readonly Color Shadow = Hex(0x00, 0x00, 0x00, 0x59);

    public const float CornerRadius = 28f;
    public const float SmallCornerRadius = 14f;
    public const float OutlineWidth = 5f;
    public const float ShadowOffset = 10f;
    public const float TextOutline = 5f;
    public const float FontSize = 48f;
    public const float TitleFontSize = 84f;

    /// <summary>How much a pressed button darkens and shrinks, and how long it takes to get there.</summary>
    public const float PressedShade = 0.82f;
    public const float PressedScale = 0.93f;
    public const float PressSeconds = 0.07f;

    /// <summary>Fill, outline colour, corner radius, outline width and shadow offset of a style.</summary>
    public static (Color Fill, Color Outline, float Radius, float OutlineWidth, float Shadow) Look(UiStyle style) => style switch
    {
        UiStyle.Panel => (Panel, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Card => (Card, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Primary => (Accent, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Secondary => (PanelLight, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Gold => (Gold, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Danger => (Danger, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Success => (Success, Outline, CornerRadius, OutlineWidth, ShadowOffset),
        UiStyle.Dark => (Dark, Outline, SmallCornerRadius, 0f, 0f),
        UiStyle.Track => (Track, Outline, SmallCornerRadius, 3f, 0f),
        UiStyle.Overlay => (Overlay, Color.Clear, 0f, 0f, 0f),
        _ => (Color.White, Outline, 0f, 0f, 0f),
    };

    /// <summary>The look of something that cannot be used now: desaturated and dimmed.</summary>
    public static Color Greyed(Color c)
    {
        var l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new Color((c.R + (l - c.R) * 0.85f) * 0.8f, (c.G + (l - c.G) * 0.85f) * 0.8f, (c.B + (l - c.B) * 0.85f) * 0.8f, c.A);
    }

    static Color Hex(int r, int g, int b, int a = 0xFF) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
