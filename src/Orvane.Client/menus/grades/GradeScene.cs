/*
 * Lays out the grade screen on one canvas: backdrop, title, two balances, the card manager and a
 * back button to the main menu. The card work is left to CharacterGradeManager, which is created
 * first and started with Begin once the layout exists.
 */
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Quenk.Engine;

namespace Orvane.Client.MetaGame;

/// <summary>Scene 2, the grade screen: every character's card, the soft balance and the way back.</summary>
public static class GradeScene
{
    public const int INDEX = 2;
    public const string NAME = "CharacterGrades";

    public static void Build(Scene scene)
    {
        // When the check fails the scene stays empty, before any node is created.
        if (!OneTimeInit.CheckInit())
        {
            return;
        }

        Node canvas = scene.CreateNode("GradeCanvas");
        canvas.AddComponent<MenuBackdrop>().Stretch();
        MenuStyle.Text(canvas, "GradeTitle", "Characters", MenuStyle.TITLE, TextAlign.Left).At(40, 20, 500, 60);
        BalanceHolder soft = BalanceHolder.Create(canvas, MoneyType.Soft, 1020, 24);
        BalanceHolder hard = BalanceHolder.Create(canvas, MoneyType.Hard, 780, 24);
        CharacterGradeManager manager = CharacterGradeManager.Create(canvas);
        // The click handler reaches the scene loader through manager, so the manager has to be
        // created before this button.
        MenuStyle.Button(canvas, "GradeBack", "Back", () => manager.Host.Scenes.LoadScene(MainMenuScene.INDEX), MenuStyle.CardRaised).AsBack().At(560, 24, 160, 54);
        manager.Begin();
        soft.Show();
        hard.Show();
    }
}
