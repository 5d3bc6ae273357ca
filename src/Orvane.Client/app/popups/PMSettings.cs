using Newtonsoft.Json;
using Quenk.Client;
using Quenk.Engine;

namespace IngamePopupMessage;

/// <summary>The popup module's settings: the background of each button style.</summary>
public sealed class PMSettings : BaseSettings<PMSettings>
{
    [JsonProperty("buttonStyleColors")]
    public ButtonStyleColorPair[] ButtonStyleSprites { get; set; } =
    {
        new() { Style = PopupButtonStyle.Blue, Color = new Color32(52, 112, 220) },
        new() { Style = PopupButtonStyle.Green, Color = new Color32(46, 150, 76) },
        new() { Style = PopupButtonStyle.Red, Color = new Color32(196, 58, 58) },
    };

    /// <summary>The background of the first pair with <paramref name="style"/>; null when none matches.</summary>
    public Color32? GetButtonSpriteByStyle(PopupButtonStyle style)
    {
        foreach (ButtonStyleColorPair pair in ButtonStyleSprites)
        {
            if (pair.Style == style)
            {
                return pair.Color;
            }
        }

        return null;
    }

    /// <summary>One style and its background colour.</summary>
    public sealed class ButtonStyleColorPair
    {
        public PopupButtonStyle Style { get; set; }

        public Color32 Color { get; set; }
    }
}
