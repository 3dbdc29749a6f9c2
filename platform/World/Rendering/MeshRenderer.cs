using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>Draws a model at its object's transform with its own material copies.</summary>
public sealed class MeshRenderer : Component
{
    internal static readonly List<MeshRenderer> Live = new();
    Model? _model;
    Material[] _materials = Array.Empty<Material>();

    public Model? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (value == null) { _materials = Array.Empty<Material>(); return; }
            _materials = new Material[value.Materials.Count];
            for (int i = 0; i < _materials.Length; i++) _materials[i] = value.Materials[i].Clone();
        }
    }

    /// <summary>This object's materials (copies of the model's).</summary>
    public Material[] Materials => _materials;
    /// <summary>The first material, where most objects keep their one colour.</summary>
    public Material? Material => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>Colour of the first material.</summary>
    public Color Color
    {
        get => _materials.Length > 0 ? _materials[0].Color : Color.White;
        set { if (_materials.Length > 0) _materials[0].Color = value; }
    }

    /// <summary>When set, every part is drawn in this colour instead (a whole-object flash).</summary>
    public Color? ColorOverride { get; set; }

    public MeshRenderer Set(Model model) { Model = model; return this; }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}
