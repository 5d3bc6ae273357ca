/*
 * Drives a headless engine frame by frame and judges what is drawn by the backend's draw-call
 * count. One test puts a camera next to a single sprite and then destroys it; the other loads a
 * texture from a temporary file and shows it in an image. Each test builds its own engine, changes
 * the scene, runs a frame and only then reads the count, because the count describes the last
 * frame.
 */
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class WorldTests
{
    [Fact]
    public void Sprites_are_drawn_only_through_a_camera_and_a_camera_keeps_its_zoom_relative_to_the_window_height()
    {
        using var engine = new HeadlessEngine(width: 1280, height: 720);
        Node ball = engine.Host.Scenes.CreateNode("Ball");
        ball.LocalPosition = new Vector2(3, 4);
        ball.AddComponent<SpriteRenderer>().Size = new Vector2(0.5f, 0.5f);
        engine.Frame();
        // Baseline taken with the sprite present but no camera, so the later checks compare
        // against it instead of assuming zero.
        int withoutCamera = engine.Backend.LastDrawCalls;

        CameraView camera = engine.Host.Scenes.CreateNode("Camera").AddComponent<CameraView>();
        camera.PixelsPerUnit = 40;
        camera.Node.LocalPosition = new Vector2(3, 4);
        engine.Frame();

        Assert.Equal(withoutCamera + 1, engine.Backend.LastDrawCalls);
        Assert.Equal(new Camera2DState(new Vector2(3, 4), new Vector2(640, 360), 40), camera.StateFor(1280, 720));
        // Zoom scales with the window height: 40 at 720 becomes 40 * 1440 / 720 = 80.
        Assert.Equal(80, camera.StateFor(2560, 1440).Zoom);

        camera.Node.Destroy();
        engine.Run(2);
        Assert.Null(CameraView.Main);
        Assert.Equal(withoutCamera, engine.Backend.LastDrawCalls);
    }

    [Fact]
    public void A_texture_from_a_file_fills_an_image_and_a_missing_file_gives_no_texture_and_a_warning()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = new HeadlessEngine();
        string file = Path.Combine(Path.GetTempPath(), "quenk-engine-" + Guid.NewGuid().ToString("N") + ".png");
        // The content only has to exist on disk: the test checks for a valid handle and one draw
        // call, not for pixels.
        File.WriteAllBytes(file, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        try
        {
            TextureHandle texture = engine.Host.Backend.LoadTexture(file);
            TextureHandle missing = engine.Host.Backend.LoadTexture(file + ".gone");
            Image image = engine.Host.Scenes.CreateNode("Portrait").AddComponent<Image>();
            image.Place(0, 0, 100, 100);
            image.Sprite = Sprite.Of(texture);
            engine.Frame();

            Assert.True(texture.IsValid);
            Assert.False(missing.IsValid);
            Assert.Equal(1, engine.Backend.LastDrawCalls);
            Assert.True(log.Contains("Texture not found: " + file + ".gone", Log.Level.Warning));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
