using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Merges world-space parts into meshes local to an anchor, then hangs them on scene objects as static renderers.
/// Anchoring each piece where it stands lets the renderer file it under the right ground cell for culling.
/// </summary>
internal sealed class StaticPiece
{
    private readonly MeshBuilder _builder = new();
    private readonly Matrix4x4 _toLocal;

    public StaticPiece(Vector3 anchor, string name)
    {
        Anchor = anchor;
        _toLocal = Matrix4x4.CreateTranslation(-anchor);
        _builder.Name = name;
    }

    public Vector3 Anchor { get; }
    public bool IsEmpty => _builder.PartCount == 0;

    public void Add(Mesh mesh, Matrix4x4 world, Rgba color) => _builder.Add(mesh, world * _toLocal, color);

    public void Add(Mesh worldMesh) => _builder.Add(worldMesh, _toLocal, Rgba.White);

    /// <summary>Builds the meshes and puts them on <paramref name="target"/> (and siblings of it when they need more than one chunk).</summary>
    public IReadOnlyList<Mesh> EmitTo(GameObject target, Material material)
    {
        IReadOnlyList<Mesh> meshes = _builder.Build();
        for (int i = 0; i < meshes.Count; i++)
        {
            GameObject holder = i == 0 ? target : new GameObject($"{target.Name} {i}", target.Transform.Parent);
            if (i > 0)
            {
                holder.Layer = target.Layer;
                holder.Transform.Position = target.Transform.Position;
            }
            holder.AddComponent(new MeshRenderer(meshes[i], material, isStatic: true));
        }
        return meshes;
    }
}
