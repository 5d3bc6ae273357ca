/*
 * Builds the start-up screen and the objects that drive it. Build lays out the canvas, creates the
 * services that the queued start-up actions look up, and adds the OneTimeInit controller last,
 * handing it the bar and the text. From then on the controller's own frame updates run the queue
 * and move the bar.
 */
using Game.Client;
using Game.Client.Analytics;
using PleaseStandByWindow;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>Scene 0: the title, the progress bar and its percentage, and the start-up controller with its services.</summary>
public static class StartupScene
{
    /// <summary>
    /// OneTimeInit.CheckInit loads this scene by the literal 0, so the two must agree.
    /// </summary>
    public const int INDEX = 0;
    public const string NAME = "Startup";

    public static void Build(Scene scene)
    {
        Node canvas = scene.CreateNode("StartupCanvas");
        canvas.AddComponent<Panel>().Stretch();
        canvas.GetComponent<Panel>()!.Color = new Color32(20, 26, 40);

        Label title = canvas.CreateChild("Title").AddComponent<Label>();
        title.PlaceCentered(900, 120, 0, -120);
        title.Text = "ORVANE";
        title.FontSize = 96;

        Label subtitle = canvas.CreateChild("Subtitle").AddComponent<Label>();
        subtitle.PlaceCentered(900, 40, 0, -40);
        subtitle.Text = "Team ball arena";
        subtitle.FontSize = 28;
        subtitle.Color = UiTheme.DimText;

        ProgressBar bar = canvas.CreateChild("ProgressBar").AddComponent<ProgressBar>();
        bar.PlaceCentered(720, 26, 0, 120);

        Label text = canvas.CreateChild("ProgressText").AddComponent<Label>();
        text.PlaceCentered(300, 40, 0, 165);
        text.FontSize = 26;

        // The start-up services: made anew with the scene, each replacing the one of an earlier run.
        scene.CreateNode("RemoteConfigFacade").AddComponent<RemoteConfigFacade>();
        scene.CreateNode("PushIntegration").AddComponent<PushIntegration>();
        scene.CreateNode("AnalyticsManager").AddComponent<AnalyticsManager>();
        // Made only when no instance exists, because this method runs again on each reload of the
        // scene.
        if (PleaseStandBy.Instance == null)
        {
            scene.CreateNode("PleaseStandBy").AddComponent<PleaseStandBy>();
        }

        OneTimeInit init = scene.CreateNode("OneTimeInit").AddComponent<OneTimeInit>();
        // BindProgress sizes the bar from the queue that OnCreate fills: eight actions plus one
        // give a maximum of 9.
        init.BindProgress(bar, text);
    }
}
