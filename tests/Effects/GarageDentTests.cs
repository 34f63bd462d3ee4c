/*
 * Dents the garage's ball through the real input path and checks which vertices moved. The test
 * projects the ball's centre to a window pixel with ToScreen and holds the pointer there for three
 * frames. It then compares the mesh with a copy taken before the press.
 */
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using PhysicsApi = OffroadStunts.Platform.Physics.Physics;

namespace OffroadStunts.Tests.Effects;

public class GarageDentTests
{
    /// <summary>The pixel of a 1280×720 window where <paramref name="camera"/> shows <paramref name="world"/>.</summary>
    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        // In camera space the view runs along -Z, so -local.Z is the depth and must be above zero.
        // A point straight ahead gives 0 on both axes and lands on pixel (640, 360); y is flipped
        // because pixel rows count downwards.
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float ndcX = local.X / -local.Z / (tanHalf * 1280f / 720f), ndcY = local.Y / -local.Z / tanHalf;
        return new Vector2((ndcX + 1f) / 2f * 1280f, (1f - ndcY) / 2f * 720f);
    }

    [Fact]
    public void Holding_the_mouse_button_on_the_garage_ball_dents_it_where_the_pointer_is()
    {
        var scenes = GameScenes.Create();
        using var host = new HeadlessHost(scenes);
        host.Start(1);
        host.Frames(2);
        var ball = GameObject.Find("Dent ball")!;
        var deformer = ball.GetComponent<MeshDeformer>()!;
        var camera = PhysicsApi.MainCamera!;
        Assert.Equal("GarageCamera", camera.Name);
        // Copied, so the snapshot stays as it was whatever the deformer does to its mesh.
        var before = deformer.mesh!.Vertices.ToArray();

        host.Engine.Input.SetPointer(ToScreen(camera, ball.Transform.Position), down: true);
        host.Frames(3);
        host.Engine.Input.SetPointer(ToScreen(camera, ball.Transform.Position), down: false);
        host.Frames(2);

        var after = deformer.mesh.Vertices;
        var moved = Enumerable.Range(0, after.Length).Where(i => Vector3.Distance(after[i], before[i]) > 1e-4f).ToList();
        Assert.NotEmpty(moved);
        // Pressed in, towards the ball's centre, on the side that faces the camera, and nowhere else.
        var towardsCamera = Vector3.Normalize(camera.Transform.Position - ball.Transform.Position);
        Assert.All(moved, i => Assert.True(after[i].Length() < before[i].Length(), $"vertex {i} pushed out"));
        // Vertices are local, so each direction is turned into world space first. A dot product
        // above 0.5 means within 60° of the line to the camera.
        Assert.All(moved, i => Assert.True(Vector3.Dot(Vector3.Normalize(ball.Transform.TransformDirection(before[i])), towardsCamera) > 0.5f, $"vertex {i} on the far side"));
    }
}
