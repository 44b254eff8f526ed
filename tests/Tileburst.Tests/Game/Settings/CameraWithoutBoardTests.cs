/*
 * Runs a scene that holds a main camera with a CameraScalar but no board, and checks that three
 * frames leave the camera's position and orthographic size exactly as the scene set them.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Settings;

public sealed class CameraWithoutBoardTests
{
    [Fact]
    public void Without_a_board_the_camera_keeps_its_place_and_size()
    {
        using var host = new HeadlessHost();
        // An off-centre place and an odd size, so a camera moved or resized by any layout step
        // would differ.
        var place = new Vector3(1.5f, -2f, -10f);
        host.Engine.RegisterScene("No Board", scene =>
        {
            var obj = scene.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.Position = place;
            obj.Add(new Camera { OrthographicSize = 7.25f });
            obj.Add(new CameraScalar());
        });
        host.Engine.LoadScene("No Board");
        host.Frames(3);

        var camera = host.Engine.MainCamera!;
        Assert.Equal(place, camera.Owner.Position);
        Assert.Equal(7.25f, camera.OrthographicSize);
    }
}
