/*
 * Builds a fixed, repeatable screen for the frame benchmark and returns how many widgets it made.
 * One running count is raised with each widget or card, and the list rows at the end fill up
 * whatever is left to the target.
 */
using Quenk.Engine;

namespace Quenk.Engine.Bench;

/// <summary>A menu-like screen of 200 widgets: panels, labels, buttons, toggles, bars, a text field and a scroll list of rows.</summary>
internal static class WidgetScene
{
    public const int WIDGETS = 200;

    public static int Build(SceneManager scenes)
    {
        int count = 0;
        Node root = scenes.CreateNode("Screen");
        root.AddComponent<Panel>().Stretch();
        count++;

        // A 6 × 5 grid of cards, each a panel with a label, a button, a toggle and a progress bar: 150 widgets.
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                Node card = root.CreateChild("Card" + row + "_" + col);
                // The last card starts at x = 870, y = 540 and ends at 1030 by 660, clear of the
                // column that begins at 1060 and inside the 1280 × 720 window.
                card.AddComponent<Panel>().Place(20 + (col * 170), 20 + (row * 130), 160, 120);
                Label title = card.CreateChild("Title").AddComponent<Label>();
                title.Place(8, 4, 144, 24);
                title.Text = "Ability " + ((row * 6) + col) + " – Ωmega";
                title.FontSize = 18;
                Button button = card.CreateChild("Upgrade").AddComponent<Button>();
                button.Place(8, 32, 144, 34);
                button.Text = "Upgrade 1.5K";
                button.FontSize = 18;
                Toggle toggle = card.CreateChild("Use").AddComponent<Toggle>();
                toggle.Place(8, 72, 144, 22);
                toggle.Text = "Equip";
                toggle.FontSize = 16;
                ProgressBar bar = card.CreateChild("Level").AddComponent<ProgressBar>();
                bar.Place(8, 100, 144, 12);
                // Runs from 1/7 to 6/7 across the columns, so no bar is empty or full.
                bar.Value = (col + 1) / 7f;
                count += 5;
            }
        }

        TextField field = root.CreateChild("Nickname").AddComponent<TextField>();
        field.Place(1060, 20, 200, 44);
        field.Text = "Zoë Łukasz";
        count++;

        ScrollList list = root.CreateChild("Leaders").AddComponent<ScrollList>();
        list.Place(1060, 80, 200, 600);
        list.ItemHeight = 40;
        count++;
        // The count stands at 1 + 150 + 1 + 1 = 153 here, so 47 rows follow, named Leader153 to
        // Leader199. Widgets added above must raise the count too, or the total would pass 200
        // unnoticed.
        while (count < WIDGETS)
        {
            Label entry = list.Node.CreateChild("Leader" + count).AddComponent<Label>();
            entry.Text = "#" + count + " Player " + count;
            entry.FontSize = 18;
            entry.Align = TextAlign.Left;
            count++;
        }

        return count;
    }
}
