using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.MatchRunner;
using Orvane.Tests.Match;
using Quenk;

namespace Orvane.Tests.Bots;

/// <summary>
/// A field that favours neither side: a whole bot match and its mirror image from the same seed stay mirror images
/// tick by tick, on the shipped maps and on them cut down to their lowest floor.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class MirrorTests
{
    private static readonly EngineWorldPool Pool = new();

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, false, 4, 3)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, false, 8, 4)]
    [InlineData(MapConfig.Identifier.TestMap, false, 4, 5)]
    [InlineData(MapConfig.Identifier.TestMap, false, 6, 6)]
    [InlineData(MapConfig.Identifier.TestMap, true, 4, 7)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, true, 8, 8)]
    // Characters pressed against a goal's ball filter, one on another, with the filter's time-of-impact search on them.
    [InlineData(MapConfig.Identifier.VestanLikeMap, false, 8, 93018)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, true, 8, 93002)]
    [InlineData(MapConfig.Identifier.TestMap, true, 8, 93006)]
    // A ball thrown against the slope of a ledge over a goal: the spot before the slope came out a last digit apart.
    [InlineData(MapConfig.Identifier.TestMap, false, 6, 130014)]
    // Two characters in one spot (at rest at a ball filter, or moving together): their circles' contacts had no
    // direction of their own.
    [InlineData(MapConfig.Identifier.TestMap, true, 6, 140008)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, true, 6, 150018)]
    [InlineData(MapConfig.Identifier.TestMap, false, 8, 180019)]
    public void A_bot_match_and_its_mirror_image_stay_mirror_images_to_the_end(MapConfig.Identifier mapId, bool flat, int players, int seed)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        if (flat)
        {
            map = MirroredMap.Flat(map);
        }

        // Each case's worlds build into the engine worlds the cases before left in the pool, as a room's world does.
        var match = new MirrorMatch((GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!) { Pool = Pool };
        string? difference;
        using (LogCapture.Begin())
        {
            difference = match.Run(map, players, seed);
        }

        Assert.True(difference == null, difference);
        Assert.True(match.ReachedEnd, "the match did not end");
        Assert.True(match.PlayingTicks > 5000, "played " + match.PlayingTicks + " ticks");
        Assert.True(match.Score.First + match.Score.Second > 0, "a match without a goal shows too little of the game");
    }
}
