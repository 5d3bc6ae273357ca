/*
 * Holds the fixed palette that widgets read while drawing, so a change to a colour here reaches
 * every widget that uses it; Field, for example, backs text fields, toggle boxes and lists.
 */
namespace Quenk.Engine;

/// <summary>Colours shared by the widgets.</summary>
public static class UiTheme
{
    public static readonly Color32 Text = new(236, 238, 242);
    public static readonly Color32 DimText = new(150, 156, 168);
    public static readonly Color32 Panel = new(38, 44, 56, 240);
    public static readonly Color32 Field = new(22, 26, 34);
    public static readonly Color32 Focus = new(255, 210, 80);
    public static readonly Color32 Backdrop = new(0, 0, 0, 150);
    public static readonly Color32 Fill = new(80, 190, 110);
    public static readonly Color32 Track = new(60, 66, 80);
}
