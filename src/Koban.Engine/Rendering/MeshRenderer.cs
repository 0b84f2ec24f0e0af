using Koban.Engine.Physics;
namespace Koban.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials, lit by the world's lights.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn: the shared mesh of the object's mesh filter, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_filter.IsAlive() || !ReferenceEquals(_filter.SceneObject, SceneObject)) _filter = SceneObject.Get<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }
}
