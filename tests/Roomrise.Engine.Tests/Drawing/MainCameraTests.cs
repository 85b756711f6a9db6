/*
 * Checks that Camera.main follows the current engine: it is null while a newly started engine has
 * no camera, and returns one added later without waiting for another frame.
 */
namespace Roomrise.Engine.Tests.Drawing;

public class MainCameraTests
{
    [Fact]
    public void A_new_engine_never_sees_the_camera_of_an_earlier_one()
    {
        Camera first = null!;
        using (var old = EngineFixture.Start(() => first = new GameObject("Main Camera").AddComponent<Camera>()))
        {
            old.Run(1);
            Assert.Same(first, Camera.main);
        }

        using var engine = EngineFixture.Start(() => { });
        engine.Run(1);
        Assert.Null(Camera.main);

        var second = new GameObject("Main Camera").AddComponent<Camera>();
        Assert.Same(second, Camera.main);
    }
}
