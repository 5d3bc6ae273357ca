using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The client's scenes by build index.</summary>
public static class ClientScenes
{
    /// <summary>Registers scene 0 (start-up), scene 1 (main menu), scene 2 (grade screen), scene 3 (match) and scene 4 (result).</summary>
    /// <param name="connectFromMenu">False keeps the menu from starting the client application (tests that drive the connection themselves).</param>
    public static void Register(SceneManager scenes, bool connectFromMenu = true)
    {
        scenes.Register(new SceneDefinition(StartupScene.INDEX, StartupScene.NAME, StartupScene.Build));
        scenes.Register(new SceneDefinition(MainMenuScene.INDEX, MainMenuScene.NAME, scene => MainMenuScene.Build(scene, connectFromMenu)));
        scenes.Register(new SceneDefinition(MetaGame.GradeScene.INDEX, MetaGame.GradeScene.NAME, MetaGame.GradeScene.Build));
        scenes.Register(new SceneDefinition(MatchScene.INDEX, MatchScene.NAME, MatchScene.Build));
        scenes.Register(new SceneDefinition(GameOverScene.INDEX, GameOverScene.NAME, GameOverScene.Build));
    }
}
