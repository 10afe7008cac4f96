using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// The shape half of a mesh renderer: code that swaps an object's shape (an alternative
/// costume, say) sets it here and the renderer on the same object draws it.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        set
        {
            mesh = value;
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (mesh is null || owner is null) return;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Mesh = mesh;
    }
}
