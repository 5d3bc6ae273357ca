/*
 * Walks new players through a few pages in a card over a dimmed screen, each with a title, a text
 * and an animated figure. Create builds the whole node tree, fills the fields and shows page 0, so
 * an instance added any other way has no labels, figure or dots to work with. Next and Prev move
 * the shared page index and ShowPage redraws from it. Complete and Skip report that index, raise
 * their event and destroy the root node, which ends the tutorial.
 */
using System.Numerics;
using Game.Client.Analytics;
using Orvane.Client.Gameplay.Animation;
using Orvane.Client.Rig;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The tutorial for new players: paged, illustrated pages drawn by us (the desktop build has no bundled
/// videos), a dot per page, Next and Previous, and Skip or Done at the end.
/// </summary>
public sealed class VideoTutorial : Component
{
    /// <summary>
    /// The order here is the order shown. The dots, their centring and the last-page tests read the
    /// array's length, so a page can be added here alone.
    /// </summary>
    public static readonly TutorialPage[] Pages =
    {
        new("Move and jump", "A and D (or the arrows) run, W or Space jumps. Land on platforms to reach the ball.", CharacterState.Run),
        new("Score", "Carry or knock the ball into the other team's goal. Most goals when the time runs out wins.", CharacterState.EmotionHappy),
        new("Abilities", MatchControls.AbilityKeysText + " use your character's abilities: punch rivals, catch and throw the ball, teleport and more.", CharacterState.Jump),
        new("Bets and leagues", "Before a match pick a league and a bet: win and take the prize; higher leagues pay more.", CharacterState.Idle),
        new("Grow", "Spend crystals on your characters' speed, acceleration, cooldown and punch, then raise their grade.", CharacterState.FlyUp),
    };

    /// <summary>
    /// Holds one dot per entry of Pages at the same index, so the page index also picks the dot;
    /// the interactable one marks the current page.
    /// </summary>
    private readonly List<Button> _elementsOfProgress = new();
    private Label _title = null!;
    private Label _body = null!;
    private SkeletonGraphicsHandle _figure = null!;
    /// <summary>
    /// Zero-based index into Pages. Next and Prev stop it at both ends, so ShowPage can index
    /// without a range check.
    /// </summary>
    private int _currentVideoIndex;

    public int CurrentIndex => _currentVideoIndex;

    public int PageCount => Pages.Length;

    public event Action? OnComplete;

    public event Action? OnSkip;

    public Action? OnNext { get; set; }

    public Action? OnPrev { get; set; }

    public Action? OnFirstPage { get; set; }

    public Action? OnLastPage { get; set; }

    public IReadOnlyList<Button> ProgressDots => _elementsOfProgress;

    public static VideoTutorial Create(Scene scene)
    {
        Node root = scene.CreateNode("VideoTutorial");
        root.SortOrder = 60;
        root.AddComponent<Panel>().Stretch();
        root.GetComponent<Panel>()!.Color = new Color32(0, 0, 0, 170);
        Node card = root.CreateChild("TutorialCard");
        card.AddComponent<RoundedPanel>().Centered(900, 560);
        var tutorial = root.AddComponent<VideoTutorial>();
        Node stage = card.CreateChild("TutorialStage");
        RoundedPanel stagePanel = stage.AddComponent<RoundedPanel>();
        stagePanel.Place(40, 30, 820, 260);
        stagePanel.Color = MenuStyle.Backdrop;
        Node figure = stage.CreateChild("TutorialFigure");
        tutorial._figure = figure.AddComponent<SkeletonGraphicsHandle>().Init(RigLibrary.Get(0, 0));
        // Centred in the 820-wide stage: (820 - 160) / 2 = 330.
        figure.AddComponent<SkeletonView>().Place(330, 20, 160, 230);
        tutorial._title = MenuStyle.Text(card, "TutorialTitle", string.Empty, MenuStyle.TITLE).At(40, 300, 820, 50);
        tutorial._body = MenuStyle.Text(card, "TutorialBody", string.Empty, MenuStyle.BODY).At(60, 354, 780, 90);
        tutorial._body.Wrap = true;
        Node dots = card.CreateChild("TutorialDots");
        // Centres the strip in the 900-wide card: at 36 per page, five pages start at 450 - 90 =
        // 360 and span 180.
        dots.AddComponent<Label>().Place(450 - (Pages.Length * 18), 450, Pages.Length * 36, 24);
        for (int i = 0; i < Pages.Length; i++)
        {
            Button dot = dots.CreateChild("TutorialDot" + i).AddComponent<Button>();
            dot.Place(i * 36, 0, 24, 24);
            dot.Color = MenuStyle.Accent;
            dot.Interactable = i == 0;
            tutorial._elementsOfProgress.Add(dot);
        }

        MenuStyle.Button(card, "TutorialPrev", "Back", tutorial.Prev, MenuStyle.CardRaised).AsBack().At(40, 486, 160, 54);
        MenuStyle.Button(card, "TutorialSkip", "Skip", tutorial.Skip, MenuStyle.Danger).At(370, 486, 160, 54);
        MenuStyle.Button(card, "TutorialNext", "Next", tutorial.Next, MenuStyle.Primary).At(700, 486, 160, 54);
        // Done takes the same spot as Next and starts hidden; ShowPage then keeps just one of the
        // two active.
        MenuStyle.Button(card, "TutorialDone", "Let's play", tutorial.Complete, MenuStyle.Good).At(700, 486, 160, 54).Node.ActiveSelf = false;
        // Has to come after the labels, figure and buttons exist, because ShowPage writes to them
        // and finds the two buttons by node name.
        tutorial.ShowPage();
        tutorial.OnFirstPage?.Invoke();
        return tutorial;
    }

    public void Next()
    {
        // The old dot goes off before the index moves and the new one on after it. Going from page
        // 3 to 4 raises OnNext, then OnLastPage; a call on page 4 raises OnLastPage alone.
        if (_currentVideoIndex < Pages.Length - 1)
        {
            _elementsOfProgress[_currentVideoIndex].Interactable = false;
            _currentVideoIndex++;
            ShowPage();
            _elementsOfProgress[_currentVideoIndex].Interactable = true;
            OnNext?.Invoke();
        }

        if (_currentVideoIndex == Pages.Length - 1)
        {
            OnLastPage?.Invoke();
        }
    }

    public void Prev()
    {
        // Mirrors Next: going from page 1 to 0 raises OnPrev, then OnFirstPage, and a call on page
        // 0 raises OnFirstPage alone.
        if (_currentVideoIndex > 0)
        {
            _elementsOfProgress[_currentVideoIndex].Interactable = false;
            _currentVideoIndex--;
            ShowPage();
            _elementsOfProgress[_currentVideoIndex].Interactable = true;
            OnPrev?.Invoke();
        }

        if (_currentVideoIndex == 0)
        {
            OnFirstPage?.Invoke();
        }
    }

    public void Complete()
    {
        // The index is zero-based, so Done on the last of five pages reports 4. Handlers run
        // before the node is destroyed and can still read CurrentIndex.
        AnalyticsManager.Instance?.PushEvent("Tutor_game", new Dictionary<string, object> { ["Pass"] = _currentVideoIndex });
        OnComplete?.Invoke();
        Node.Destroy();
    }

    public void Skip()
    {
        // Skip is offered on every page, so the index tells how far the player got.
        AnalyticsManager.Instance?.PushEvent("Tutor_game", new Dictionary<string, object> { ["Skip"] = _currentVideoIndex });
        OnSkip?.Invoke();
        Node.Destroy();
    }

    private void ShowPage()
    {
        TutorialPage page = Pages[_currentVideoIndex];
        _title.Text = page.Title;
        _body.Text = page.Text;
        // The enum member's name serves as the clip name, matching the state clips RigLibrary adds
        // with nameof.
        _figure.PlayAnimationForState(page.Pose.ToString(), 0);
        bool last = _currentVideoIndex == Pages.Length - 1;
        Node.Find("TutorialNext")!.ActiveSelf = !last;
        Node.Find("TutorialDone")!.ActiveSelf = last;
    }

    /// <summary>One page: a title, a text and the pose its figure shows.</summary>
    public sealed record TutorialPage(string Title, string Text, CharacterState Pose);
}
