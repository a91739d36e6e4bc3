/*
 * Checks that looking up a camera by name follows the cameras that exist right now. The
 * constructor loads an empty "Game" scene, steps once and makes the game current before any
 * lookup. The test then goes through a miss, a find, a destruction and a replacement under the
 * same name.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>The scene's cameras by name: asked for again while missing, and never one that is gone.</summary>
public sealed class CameraBinderTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public CameraBinderTests()
    {
        _game.Runtime.Scenes.Register("Game", _ => { });
        _game.Runtime.Scenes.Load("Game");
        _game.Step();
        _game.MakeCurrent();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_camera_made_after_a_miss_is_found_and_a_destroyed_one_is_not_found_again()
    {
        Assert.Null(CameraBinder.GetByName(CameraBinder.SceneCam));
        // Asked twice so that a remembered miss would make the find below fail.
        Assert.Null(CameraBinder.GetByName(CameraBinder.SceneCam));

        var scene = _game.Runtime.CreateObject(CameraBinder.SceneCam).AddComponent<Camera>();
        var ui = _game.Runtime.CreateObject(CameraBinder.UICam).AddComponent<Camera>();
        Assert.Same(scene, CameraBinder.GetByName(CameraBinder.SceneCam));
        Assert.Same(ui, CameraBinder.GetByName(CameraBinder.UICam));

        scene.GameObject.Destroy();
        // The step lets the destruction take effect before the name is asked for again.
        _game.Step();
        _game.MakeCurrent();
        Assert.Null(CameraBinder.GetByName(CameraBinder.SceneCam));
        Assert.Same(ui, CameraBinder.GetByName(CameraBinder.UICam));

        var again = _game.Runtime.CreateObject(CameraBinder.SceneCam).AddComponent<Camera>();
        Assert.Same(again, CameraBinder.GetByName(CameraBinder.SceneCam));
    }
}
