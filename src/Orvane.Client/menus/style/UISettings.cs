using System.Globalization;
using Newtonsoft.Json;
using Orvane.Config.MapTool;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Quenk.Client;
using Quenk.Engine;
using AbilityName = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client;

/// <summary>
/// The menus' settings asset: the display texts (abilities, characters, leagues) are content read from
/// Settings/UISettings.json; the templates are the builders of our own widgets and the pictures are drawn
/// icons, so every look of the menus comes from here.
/// </summary>
public sealed class UISettings : BaseSettings<UISettings>
{
    [JsonProperty("abilityRes")]
    public AbilityNameDescription[] _abilityRes { get; set; } = Array.Empty<AbilityNameDescription>();

    [JsonProperty("characters")]
    public CharacterText[] _characterTexts { get; set; } = Array.Empty<CharacterText>();

    [JsonProperty("maps")]
    public MapText[] _mapTexts { get; set; } = Array.Empty<MapText>();

    [JsonProperty("quests")]
    public QuestText[] _questTexts { get; set; } = Array.Empty<QuestText>();

    [JsonProperty("leagueNames")]
    public string[] _leagueNames { get; set; } = { "Sandlot", "Street", "Club", "City", "National", "Continental", "World" };

    private SkeletonCharacterUICardData[]? _characterSkeletonUI;

    public Func<Scene, NicknameRegistration> RegistrationCanvas => NicknameRegistration.Create;

    public Func<Scene, VideoTutorial> VideoTutorial => UI.VideoTutorial.Create;

    public Func<Node, MetaGame.TournamentRow> TournamentRow => MetaGame.TournamentRow.Create;

    public Func<Node, AbilityPanel> AbilityPanel => UI.AbilityPanel.Create;

    public Func<Node, ParamPanel> ParamPanel => UI.ParamPanel.Create;

    public Func<Node, MetaGame.CharacterUpgradeCard> UpgradeCharacterCardUI => MetaGame.CharacterUpgradeCard.Create;

    public Func<Scene, MetaGame.SelectedCharacterGradeInfo> UpgradeCharacterInfoCanvas => MetaGame.SelectedCharacterGradeInfo.Create;

    public Func<Node, SelectCharacterCard> SelectCharacterCardUI => SelectCharacterCard.Create;

    public Func<Node, LeagueButton> LeagueButton => UI.LeagueButton.Create;

    public IconSprite DefaultAbilityImage => new(IconGlyph.Disc, MenuStyle.Dim, MenuStyle.CardRaised);

    public AbilityImagePair[] AbilityButtonsImages { get; } = BuildAbilityImages();

    public AbilityNameDescription[] AbilityRes => _abilityRes;

    public IdSpritePair[] GradeIdBackgroundCardSprite { get; } =
    {
        new(0, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(44, 62, 96))),
        new(1, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(48, 96, 88))),
        new(2, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(104, 70, 128))),
        new(3, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(140, 96, 40))),
        new(4, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(150, 60, 60))),
        new(5, new IconSprite(IconGlyph.None, MenuStyle.Card, new Color32(170, 140, 40))),
    };

    public string[] LeagueNames => _leagueNames;

    private static readonly Color32[] LeagueColors =
    {
        new(150, 120, 90), new(120, 150, 170), new(90, 170, 110), new(80, 140, 230), new(170, 100, 220), new(230, 120, 60), new(255, 200, 60),
    };

    /// <summary>The button picture of an ability; the default picture and a warning when it has none.</summary>
    public IconSprite GetAbilitySprite(byte abilityId)
    {
        foreach (AbilityImagePair pair in AbilityButtonsImages)
        {
            if ((byte)pair.AbilityName == abilityId)
            {
                return pair.AbilityImageWithShadow;
            }
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ability button image not found! Ability Id: {0}", abilityId));
        return DefaultAbilityImage;
    }

    /// <summary>The cool-down mask of an ability's button; the default picture and a warning when it has none.</summary>
    public IconSprite GetAbilitySpriteMask(byte abilityId)
    {
        foreach (AbilityImagePair pair in AbilityButtonsImages)
        {
            if ((byte)pair.AbilityName == abilityId)
            {
                return pair.AbilityMaskImage;
            }
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ability button image not found! Ability Id: {0}", abilityId));
        return DefaultAbilityImage;
    }

    /// <summary>The name and description of an ability, or null with a warning.</summary>
    public AbilityNameDescription? GetAbilityResource(byte abilityId)
    {
        foreach (AbilityNameDescription res in _abilityRes)
        {
            if ((byte)res.AbilityName == abilityId)
            {
                return res;
            }
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ability button res not found! Ability Id: {0}", abilityId));
        return null;
    }

    /// <summary>The menu data of a character; every character the server sends has one (ids past our rigs reuse them).</summary>
    public SkeletonCharacterUICardData GetCharacterUIData(byte characterId)
    {
        SkeletonCharacterUICardData[] all = (SkeletonCharacterUICardData[])CharacterSkeletonUI.Clone();
        foreach (SkeletonCharacterUICardData data in all)
        {
            if (data.CharacterId == characterId)
            {
                return data;
            }
        }

        // An unknown id is a data error; a view of the rig it wraps onto keeps the screen usable.
        Log.Warning("No UI data for character " + characterId);
        return MakeCharacterData(characterId);
    }

    /// <summary>The view builder of a character at a grade: grades 1 and 2 have their own, every other grade the base one.</summary>
    public Func<Node, SkeletonGraphicsHandle> GetCharacterSkeletonUI(byte characterId, byte gradeLevel)
    {
        SkeletonCharacterUICardData data = GetCharacterUIData(characterId);
        return gradeLevel is 1 or 2 ? data.CharacterGrade2 : data.CharacterSceneObject;
    }

    public string GetCharacterNameById(byte characterId) => GetCharacterUIData(characterId).Name;

    /// <summary>A map's display name in the content; null when the content has none.</summary>
    public string? FindMapName(MapConfig.Identifier map)
    {
        foreach (MapText text in _mapTexts)
        {
            if (text.MapId == map && !string.IsNullOrEmpty(text.Name))
            {
                return text.Name;
            }
        }

        return null;
    }

    /// <summary>A map's display name; a missing one is a content error, warned once per look-up, and shows a neutral name, not the id.</summary>
    public string GetMapName(MapConfig.Identifier map)
    {
        string? name = FindMapName(map);
        if (name == null)
        {
            Log.Warning("No display name for map " + map);
            return "Arena " + ((int)map + 1).ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    /// <summary>A quest type's display text in the content; null when the content has none.</summary>
    public string? FindQuestName(byte questType)
    {
        foreach (QuestText text in _questTexts)
        {
            if ((byte)text.QuestType == questType && !string.IsNullOrEmpty(text.Name))
            {
                return text.Name;
            }
        }

        return null;
    }

    /// <summary>The card picture of a bet in a league, or null.</summary>
    public IconSprite? GetBackgroundForLeagueByBet(byte leagueId, BetTypes betType)
    {
        if (leagueId >= LeagueColors.Length)
        {
            return null;
        }

        return new LeagueIdBetsBackground(leagueId, LeagueColors[leagueId]).GetBackgroundByBet(betType);
    }

    /// <summary>The picture of a league's button, or null.</summary>
    public IconSprite? GetLeagueButtonImage(byte leagueId) =>
        leagueId < LeagueColors.Length ? new IconSprite(IconGlyph.Cup, LeagueColors[leagueId], MenuStyle.CardRaised) : null;

    private SkeletonCharacterUICardData[] CharacterSkeletonUI => _characterSkeletonUI ??= BuildCharacterData();

    private SkeletonCharacterUICardData[] BuildCharacterData()
    {
        var list = new SkeletonCharacterUICardData[RigLibrary.CharacterCount];
        for (byte id = 0; id < list.Length; id++)
        {
            list[id] = MakeCharacterData(id);
        }

        return list;
    }

    private SkeletonCharacterUICardData MakeCharacterData(byte id)
    {
        string name = RigLibrary.NameOf(id);
        foreach (CharacterText text in _characterTexts)
        {
            if (text.CharacterId == id && !string.IsNullOrEmpty(text.Name))
            {
                name = text.Name;
            }
        }

        return new SkeletonCharacterUICardData(id, parent => CharacterView(parent, id, 0), parent => CharacterView(parent, id, 2), name);
    }

    /// <summary>A menu view of a character: a rig handle with its drawing widget, filling its parent.</summary>
    public static SkeletonGraphicsHandle CharacterView(Node parent, byte characterId, byte grade)
    {
        Node node = parent.CreateChild("Character" + characterId);
        SkeletonGraphicsHandle handle = node.AddComponent<SkeletonGraphicsHandle>().Init(RigLibrary.Get(characterId, grade));
        node.AddComponent<SkeletonView>().Stretch();
        return handle;
    }

    private static AbilityImagePair[] BuildAbilityImages()
    {
        var list = new List<AbilityImagePair>();
        foreach (AbilityName name in Enum.GetValues<AbilityName>())
        {
            if (name == AbilityName.None)
            {
                continue;
            }

            (IconGlyph glyph, Color32 color) = name switch
            {
                AbilityName.CatchThrow or AbilityName.Toss or AbilityName.SwapBall => (IconGlyph.Disc, new Color32(255, 170, 60)),
                AbilityName.Dash or AbilityName.JumpForward or AbilityName.DashToCharacter or AbilityName.AdditionalJumps => (IconGlyph.Arrow, new Color32(120, 220, 255)),
                AbilityName.HomeTeleport or AbilityName.PortableTeleportPoint or AbilityName.GetOverHere => (IconGlyph.Swirl, new Color32(180, 120, 255)),
                AbilityName.Stun or AbilityName.Punch or AbilityName.Fallout => (IconGlyph.Bolt, new Color32(255, 220, 70)),
                AbilityName.GravityPoint or AbilityName.ReverseGravityPoint => (IconGlyph.Ring, new Color32(120, 255, 170)),
                AbilityName.FreezeBall or AbilityName.FreezeClosedCharacter => (IconGlyph.Diamond, new Color32(170, 230, 255)),
                AbilityName.HoldTheGoal or AbilityName.HideMe or AbilityName.StaticClone => (IconGlyph.Shield, new Color32(120, 200, 130)),
                _ => (IconGlyph.Star, new Color32(255, 140, 180)),
            };
            // Each ability has a picture of its own, in the colour of its family.
            _ = glyph;
            IconGlyph own = AbilityIcons.GlyphOf(name);
            list.Add(new AbilityImagePair(name, new IconSprite(own, color.WithAlpha(120), Color32.Transparent), new IconSprite(own, color, new Color32(30, 38, 60))));
        }

        return list.ToArray();
    }

    /// <summary>A map's display name in the content file.</summary>
    public sealed class MapText
    {
        [JsonProperty("mapId")]
        public MapConfig.Identifier MapId { get; set; }

        [JsonProperty("name")]
        public string Name { get; set; } = string.Empty;
    }

    /// <summary>A quest type's display text in the content file.</summary>
    public sealed class QuestText
    {
        [JsonProperty("questType")]
        public DailyQuestTypes QuestType { get; set; }

        [JsonProperty("name")]
        public string Name { get; set; } = string.Empty;
    }

    /// <summary>A character's display name in the content file.</summary>
    public sealed class CharacterText
    {
        [JsonProperty("characterId")]
        public byte CharacterId { get; set; }

        [JsonProperty("name")]
        public string Name { get; set; } = string.Empty;
    }

    /// <summary>The three bet pictures of a league.</summary>
    public sealed class LeagueIdBetsBackground
    {
        public LeagueIdBetsBackground(byte leagueId, Color32 color)
        {
            LeagueId = leagueId;
            MinBetBackground = new IconSprite(IconGlyph.Coin, color.Scaled(0.8f), MenuStyle.Card);
            MidBetBackground = new IconSprite(IconGlyph.Coin, color, MenuStyle.CardRaised);
            MaxBetBackground = new IconSprite(IconGlyph.Gem, color.Scaled(1.2f), MenuStyle.CardRaised);
        }

        public byte LeagueId { get; }

        public IconSprite MinBetBackground { get; }

        public IconSprite MidBetBackground { get; }

        public IconSprite MaxBetBackground { get; }

        public IconSprite? GetBackgroundByBet(BetTypes betType) => betType switch
        {
            BetTypes.Min => MinBetBackground,
            BetTypes.Mid => MidBetBackground,
            BetTypes.Max => MaxBetBackground,
            _ => null,
        };
    }
}

/// <summary>An ability's button picture and its cool-down mask.</summary>
public sealed record AbilityImagePair(AbilityName AbilityName, IconSprite AbilityMaskImage, IconSprite AbilityImageWithShadow);

/// <summary>An ability's display name and text.</summary>
public sealed class AbilityNameDescription
{
    [JsonProperty("abilityName")]
    public AbilityName AbilityName { get; set; }

    [JsonProperty("nameInUI")]
    public string NameInUI { get; set; } = string.Empty;

    [JsonProperty("description")]
    public string Description { get; set; } = string.Empty;
}

/// <summary>A character's menu views (grade 0, and grades 1 and 2) and display name.</summary>
public sealed record SkeletonCharacterUICardData(byte CharacterId, Func<Node, SkeletonGraphicsHandle> CharacterSceneObject, Func<Node, SkeletonGraphicsHandle> CharacterGrade2, string Name);

/// <summary>A picture by id.</summary>
public sealed record IdSpritePair(int Id, IconSprite Sprite);
