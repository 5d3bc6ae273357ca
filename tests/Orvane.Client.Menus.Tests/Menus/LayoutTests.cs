using Orvane.Client.Tests.Support;
using Quenk.Engine;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// Every screen of the menu tour, walked on the headless side against the game server program with the window's
/// own font metrics, at the reference size, a small 4:3 window and a large one: no text outside its widget, cut,
/// over another text or over a face, a helmet or an icon.
/// </summary>
public sealed class LayoutTests
{
    private static readonly Lazy<HeadlessFont?> Font = new(HeadlessFont.LoadDefault);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Every_screen_of_the_tour_reads_clean(int width, int height)
    {
        Assert.True(Font.Value != null, "the window's font (DejaVu Sans) is needed to measure text as the window does");
        using LogCapture log = LogCapture.Begin();
        using var folder = new TempFolder();
        using var rig = new MenuRig(MenuGameServer.Port, width: width, height: height, font: Font.Value).Start();
        var faults = new List<string>();
        var shots = new List<string>();
        bool? finished = null;
        rig.Engine.Host.Captured += (path, _) =>
        {
            string shot = Path.GetFileNameWithoutExtension(path);
            shots.Add(shot);
            foreach (string fault in rig.Engine.LayoutFaults(frameBeingDrawn: true))
            {
                faults.Add(shot + ": " + fault);
            }
        };
        MenuTour tour = MenuTour.Arm(rig.Engine.Host, folder.Path, ok => finished = true);
        tour.GiveUpSeconds = 600;
        rig.Until(() => finished != null, "the end of the tour", limitMs: 90_000);

        Assert.Equal(MenuTour.Shots, shots);
        Assert.True(faults.Count == 0, width + "x" + height + ", " + faults.Count + " faults:\n" + string.Join("\n", faults));
    }
}
