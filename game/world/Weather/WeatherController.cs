using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Keeps one weather preset alive and swaps it for a different one after each completed level.</summary>
public sealed class WeatherController : Component
{
    /// <summary>The presets to choose from; each builds a fresh preset object.</summary>
    internal Template[] _presets = Array.Empty<Template>();
    internal WeatherPreset? _currentPreset;
    internal int _currentPresetIndex;
    internal WaterSurface? _water;
    /// <summary>Every water surface under <see cref="_water"/>, collected at <see cref="Initialize"/>.</summary>
    internal WaterSurface[] _waterMeshRenderers = Array.Empty<WaterSurface>();

    public WeatherPreset? CurrentPreset => _currentPreset;
    public int CurrentPresetIndex => _currentPresetIndex;

    public void Initialize()
    {
        _waterMeshRenderers = _water != null ? _water.SceneObject.GetComponentsInChildren<WaterSurface>(true).ToArray() : Array.Empty<WaterSurface>();
        if (_currentPreset.Alive())
        {
            _currentPreset!.Activate();
            Apply(_currentPreset);
        }
    }

    public void SetRandomPreset()
    {
        if (_presets.Length == 0)
        {
            Log.Error("WeatherController: _presets are empty!");
            return;
        }
        int index = Rand.Range(0, _presets.Length);
        while (_presets.Length >= 2 && index == _currentPresetIndex) index = Rand.Range(0, _presets.Length);

        if (_currentPreset.Alive())
        {
            _currentPreset!.Deactivate();
            SceneObject.Destroy(_currentPreset.SceneObject);
        }
        _currentPresetIndex = index;
        var obj = _presets[index].Create();
        _currentPreset = obj.GetComponent<WeatherPreset>();
        if (_currentPreset == null)
        {
            Log.Error($"WeatherController: preset {index} ({_presets[index].Name}) has no WeatherPreset.");
            return;
        }
        _currentPreset.Activate();
        Apply(_currentPreset);
    }

    void Apply(WeatherPreset preset)
    {
        // the weather as seen on the island played: its sea and sky lean to the island's colours
        var palette = IslandModels.PaletteOf(CameraController.IndexCurrentIsland);
        _appliedIsland = CameraController.IndexCurrentIsland;
        // Sky, fog and ambient first: applying them also resets the sea, which the preset's own water then overrides.
        var lighting = preset.GetLighting;
        if (lighting != null) palette.Tint(lighting).Apply();
        var material = preset.GetWaterMaterial;
        if (material != null)
            for (int i = 0; i < _waterMeshRenderers.Length; i++)
                if (_waterMeshRenderers[i] != null) _waterMeshRenderers[i].Material = palette.Tint(material);
        if (_water != null) _water.Sun = preset.GetLight;
    }

    int _appliedIsland = -1;
    Action? _onIslandChanged;

    protected override void Start()
    {
        _onIslandChanged ??= OnIslandChanged;
        SelectIcebergsController.ChangedSkin += _onIslandChanged;
    }

    protected override void OnDestroy()
    {
        if (_onIslandChanged != null) SelectIcebergsController.ChangedSkin -= _onIslandChanged;
    }

    /// <summary>Another island is played: the live weather takes its colours.</summary>
    void OnIslandChanged()
    {
        if (_currentPreset.Alive() && CameraController.IndexCurrentIsland != _appliedIsland) Apply(_currentPreset!);
    }
}
