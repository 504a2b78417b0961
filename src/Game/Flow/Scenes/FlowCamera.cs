/*
 * Creates a scene's camera with a fixed field of view and gradient background, standing at one
 * point and turned towards another.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace GeneralGame;

static class FlowCamera
{
    public static Camera Place(string name, Vector3 position, Vector3 target)
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Clear = CameraClear.Gradient;
        cam.BackgroundTop = new Color32(126, 200, 255);
        cam.BackgroundBottom = new Color32(255, 206, 228);
        go.Transform.Position = position;
        // The direction runs from camera to target: home's (0, 17, 14) and (0, 0, 1.5) give (0,
        // -17, -12.5), a downward look.
        go.Transform.Rotation = Morvela3D.PhysicsDemo.LookRotation(target - position);
        return cam;
    }
}
