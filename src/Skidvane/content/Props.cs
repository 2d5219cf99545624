using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Small helpers for building scenes out of primitives.</summary>
public static class Props
{
    /// <summary>A child (or root, without a parent) object that draws <paramref name="mesh"/> at a local position.</summary>
    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition, bool isStatic = false, float yawDegrees = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (yawDegrees != 0f) go.Transform.LocalRotation = Rotation.Euler(0f, yawDegrees, 0f);
        go.AddComponent(new MeshRenderer(mesh, material, isStatic));
        return go;
    }

    /// <summary>A camera tagged as the main one, placed at <paramref name="position"/> and looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 target, float fieldOfView = 55f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}
