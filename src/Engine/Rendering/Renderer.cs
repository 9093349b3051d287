namespace CatCup.Engine.Rendering;

/// <summary>
/// Draws geometry of its object with materials, one per sub-mesh. <see cref="sharedMaterials"/> may be
/// shared with other renderers; <see cref="material"/> and <see cref="materials"/> first give this
/// renderer its own copies, so a colour set on them changes this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    private bool[] _owned = [];

    /// <summary>The first shared material, or null.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
                _owned = [false];
            }
            else
            {
                _materials[0] = value;
                _owned[0] = false;
            }
        }
    }

    /// <summary>A copy of the material list; setting it stores the given materials as they are.</summary>
    public Material?[] sharedMaterials
    {
        get => [.. _materials];
        set
        {
            _materials = value is null ? [] : [.. value];
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>The first material as this renderer's own copy (made on first use).</summary>
    public Material material
    {
        get => OwnAt(0);
        set => sharedMaterial = value;
    }

    /// <summary>All materials as this renderer's own copies; setting stores the given ones.</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = OwnAt(i);
            }

            return result;
        }
        set => sharedMaterials = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>Higher draws later among transparent surfaces at the same distance.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The backend's read: the material for a sub-mesh (the last one repeats), or null.</summary>
    public Material? GetSharedMaterial(int index) =>
        _materials.Length == 0 ? null : _materials[Math.Min(index, _materials.Length - 1)];

    /// <summary>The mesh drawn, or null when there is nothing to draw.</summary>
    public abstract Mesh? GetDrawnMesh();

    internal override void OnEnableInternal() => World.Renderables.Add(this);

    internal override void OnDisableInternal() => World.Renderables.Remove(this);

    private Material OwnAt(int index)
    {
        if (index >= _materials.Length)
        {
            Array.Resize(ref _materials, index + 1);
            Array.Resize(ref _owned, index + 1);
        }

        if (!_owned[index] || _materials[index] is null)
        {
            var source = _materials[index];
            _materials[index] = source is null ? new Material() : new Material(source) { name = source.name + " (Instance)" };
            _owned[index] = true;
        }

        return _materials[index]!;
    }
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Mesh? GetDrawnMesh() => gameObject.GetComponent<MeshFilter>()?.sharedMesh;
}

/// <summary>
/// A renderer that carries its own mesh, as skinned characters do; skins swap <see cref="sharedMesh"/>
/// and the materials. It draws the mesh in its bind pose (no bones yet).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public override Mesh? GetDrawnMesh() => sharedMesh;
}
