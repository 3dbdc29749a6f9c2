/*
 * Turns the enemy content into scene objects in two stages. Load reads the text and Parse
 * deserialises it; CreateTemplates then makes one light object per usable set, carrying its size,
 * difficulty and a Template. That template's factory is Build, which makes the parts with their
 * enemies through BuildEnemy and BuildFloating. Both put the trigger collider on a pivot and hang
 * the scaled Body under it, so moving the pivot moves the two together. Heights inside a part
 * allow for its risen position, hence the Waterline lift.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// Reads the enemy sets from content/world/enemies.json and makes their templates: one inactive
/// object per set (what <see cref="EnemiesController"/> hands out) with a factory for its copies.
/// </summary>
public static class EnemySets
{
    // the content files may carry comments and trailing commas
    static readonly JsonSerializerOptions ContentJson = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public const string ContentPath = "world/enemies.json";
    /// <summary>Start height of a part under its set: out of sight below the water.</summary>
    public const float PartStartHeight = -3f;
    /// <summary>Enemies are drawn a little larger than life so they read from the cannon's view.</summary>
    public const float BodyScale = 1.3f;
    /// <summary>Gulls loop close over the igloo: drawn a little smaller so they never fill the view.</summary>
    public const float GullScale = 0.95f;

    /// <summary>
    /// Gives null both when there is no text and when Parse fails, so callers need one check.
    /// </summary>
    public static EnemySetFile? Load(string relativePath = ContentPath)
    {
        var text = Resources.ReadText(relativePath);
        if (text == null) return null;
        return Parse(text, relativePath);
    }

    /// <summary>
    /// Broken JSON is logged and becomes null instead of an exception. The literal null is valid
    /// JSON but deserialises to no object, so it has its own check.
    /// </summary>
    public static EnemySetFile? Parse(string json, string source = "enemies")
    {
        try
        {
            var file = JsonSerializer.Deserialize<EnemySetFile>(json, ContentJson);
            if (file == null) { Log.Error($"EnemySets: '{source}' is empty."); return null; }
            return file;
        }
        catch (JsonException ex)
        {
            Log.Error($"EnemySets: '{source}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Accepts the name or its digit, ignoring case and outer spaces: " Medium " and "1" both give
    /// medium. On failure size is still set to small, so go by the return value.
    /// </summary>
    public static bool TryParseSize(string? text, out PlatformSize size)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "small": case "0": size = PlatformSize.small; return true;
            case "medium": case "1": size = PlatformSize.medium; return true;
            case "large": case "2": size = PlatformSize.large; return true;
            default: size = PlatformSize.small; return false;
        }
    }

    /// <summary>
    /// Unlike TryParseSize this reports nothing: null or an unknown word quietly becomes a seal.
    /// </summary>
    public static EnemyKind ParseKind(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "orca" => EnemyKind.Orca,
        "shark" => EnemyKind.Shark,
        "gull" => EnemyKind.Gull,
        _ => EnemyKind.Seal,
    };

    /// <summary>Makes the template objects (inactive, under <paramref name="holder"/>) and fills the controller's list.</summary>
    public static List<EnemiesPlatform> CreateTemplates(EnemySetFile file, Transform holder)
    {
        var list = new List<EnemiesPlatform>(file.Sets.Count);
        Enemy.KeepToFlyingPenguins();
        foreach (var set in file.Sets)
        {
            if (string.IsNullOrWhiteSpace(set.Name)) { Log.Error("EnemySets: a set without a name is skipped."); continue; }
            if (!TryParseSize(set.Size, out var size)) { Log.Error($"EnemySets: set '{set.Name}' has an unknown size '{set.Size}'; skipped."); continue; }
            if (set.Difficulty < 1 || set.Difficulty > 3) Log.Warning($"EnemySets: set '{set.Name}' has difficulty {set.Difficulty}; levels only ask for 1 to 3.");
            // The enum name is the key, so a large set looks up "large". A missing, zero or
            // negative radius becomes 2.5.
            float ring = file.RingRadius.TryGetValue(size.ToString(), out var r) && r > 0 ? r : 2.5f;
            var data = set;
            // The lambda keeps this iteration's set, size and ring, so each template builds its
            // own set. Build reads the data when it runs, so changes made to the set in between
            // would show in the copies.
            var template = new Template(set.Name, () => Build(data, size, ring));
            // This object carries only the values to choose by and the template. Its parts are not
            // made here; they come with the copies from Build.
            var obj = new SceneObject(set.Name, holder);
            var ep = obj.AddComponent<EnemiesPlatform>();
            ep._platformSize = size;
            ep._difficulty = set.Difficulty;
            ep._indexCurrentEnemiesPart = set.Part;
            ep._platform = obj;
            ep._template = template;
            list.Add(ep);
        }
        return list;
    }

    /// <summary>Builds one live set: its parts start below the water, inactive until shown.</summary>
    public static SceneObject Build(EnemySetData set, PlatformSize size, float ring)
    {
        Enemy.KeepToFlyingPenguins();
        var root = new SceneObject(set.Name);
        var ep = root.AddComponent<EnemiesPlatform>();
        ep._platformSize = size;
        ep._difficulty = set.Difficulty;
        ep._indexCurrentEnemiesPart = set.Part;
        ep._platform = root;
        var parts = new EnemiesPart?[set.Parts.Count];
        // Parts keep the order of the content, so index p here matches the index in _enemiesParts.
        for (int p = 0; p < set.Parts.Count; p++)
        {
            var pd = set.Parts[p];
            var partObj = new SceneObject("Part" + p, root.Transform);
            partObj.Transform.LocalPosition = new Vector3(0f, PartStartHeight, 0f);
            partObj.SetActive(false);
            var part = partObj.AddComponent<EnemiesPart>();
            var enemies = new List<Enemy?>();
            foreach (var e in pd.Enemies) enemies.Add(BuildEnemy(partObj.Transform, e, ring));
            // Floating enemies hang under the part and so move and hide with it, but they do not
            // enter _enemies; code that walks that array will not meet them.
            foreach (var f in pd.Floating) BuildFloating(partObj.Transform, f);
            part._enemies = enemies.ToArray();
            parts[p] = part;
        }
        ep._enemiesParts = parts;
        return root;
    }

    // A risen part sits at −0.27: lift the bodies by as much so their waterline meets the sea.
    const float Waterline = -EnemiesPart.RisenHeight;

    static Enemy BuildEnemy(Transform part, EnemyData d, float ring)
    {
        var kind = ParseKind(d.Kind);
        // With a ring of 2.5 and a factor of 1.2 the body runs at 3.0; a factor of 0 falls back to
        // 1 and gives 2.5.
        float radius = ring * (d.Ring > 0 ? d.Ring : 1f);
        var pivot = new SceneObject(kind.ToString(), part) { Layer = Enemy.EnemyLayer };
        // Only the sign matters here: it decides which way the body faces, and a speed of 0 counts
        // as forward.
        bool forward = d.Speed >= 0f;
        var collider = pivot.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        // The pivot itself is not scaled, only the Body below it, so the same scale is multiplied
        // in here. Change both together or hits will no longer match the drawn size.
        collider.Radius = EnemyModels.HitRadius(kind) * (kind == EnemyKind.Gull ? GullScale : BodyScale);
        Enemy enemy;
        switch (d.Turn.Trim().ToLowerInvariant())
        {
            case "flying":
            {
                // At height 2.6 the pivot sits at 0.27 + 2.6 = 2.87 inside the part, which is 2.6
                // above the set once the part has risen to −0.27. The body hangs one radius from
                // the pivot along y, not out to the side.
                pivot.Transform.LocalPosition = new Vector3(0f, Waterline + d.Height, 0f);
                pivot.Transform.LocalEulerAngles = new Vector3(0f, d.Angle, 0f);
                Body(pivot.Transform, kind, new Vector3(0f, radius, 0f), forward ? 0f : 180f);
                collider.Center = new Vector3(0f, radius, 0f);
                var fly = pivot.AddComponent<RotationAroundFlyingEnemy>();
                enemy = fly;
                break;
            }
            case "schedule":
            {
                // The heading is fixed as forward because this turn runs on lists of speeds, so
                // the sign of the single speed does not choose it.
                Circling(pivot, kind, radius, d.Angle, forward: true, collider);
                var diff = pivot.AddComponent<RotationAroundDiffSpeedEnemy>();
                // The count serves only the warning: 3 times with 2 speeds give 2 and no message,
                // and both arrays are still handed over whole.
                int n = Math.Min(d.Times?.Length ?? 0, d.Speeds?.Length ?? 0);
                if (n == 0) Log.Warning($"EnemySets: a scheduled {kind} has no usable times and speeds; it turns at a constant speed.");
                diff.times = d.Times ?? Array.Empty<float>();
                diff.speeds = d.Speeds ?? Array.Empty<float>();
                enemy = diff;
                break;
            }
            // Takes "around" and also any word that is not known, without a message.
            default:
            {
                Circling(pivot, kind, radius, d.Angle, forward, collider);
                enemy = pivot.AddComponent<RotationAroundEnemy>();
                break;
            }
        }
        enemy.speed = d.Speed;
        return enemy;
    }

    /// <summary>
    /// The pivot stays at the centre of the part and the body, collider and wake are placed around
    /// it, so turning the pivot about y carries them round the ring. The angle is the starting
    /// place on that ring.
    /// </summary>
    static void Circling(SceneObject pivot, EnemyKind kind, float radius, float angle, bool forward, SphereCollider collider)
    {
        pivot.Transform.LocalPosition = Vector3.Zero;
        pivot.Transform.LocalEulerAngles = new Vector3(0f, angle, 0f);
        // Turning with a positive speed carries the body at +x towards −z.
        Body(pivot.Transform, kind, new Vector3(radius, Waterline, 0f), forward ? 180f : 0f);
        // The centre lies a little above the waterline: 0.27 + 0.2 × 1.3 = 0.53 inside the part.
        collider.Center = new Vector3(radius, Waterline + 0.2f * BodyScale, 0f);
        var wake = new SceneObject("Wake", pivot.Transform);
        wake.Transform.LocalPosition = new Vector3(0f, Waterline + 0.03f, 0f);
        wake.AddComponent<MeshRenderer>().Set(EnemyModels.Wake(radius, forward));
    }

    /// <summary>
    /// Scale and yaw go on this child and not on the pivot, so the pivot's own rotation stays free
    /// for the movement.
    /// </summary>
    static SceneObject Body(Transform parent, EnemyKind kind, Vector3 at, float yaw)
    {
        var body = new SceneObject("Body", parent);
        body.Transform.LocalPosition = at;
        body.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        body.Transform.LocalScale = new Vector3(kind == EnemyKind.Gull ? GullScale : BodyScale);
        // a phase from the spot, so neighbours never bob in step (and no draw from the shared generator)
        float phase = (at.X * 1.7f + at.Z * 2.3f + yaw * 0.01f) % MathF.Tau;
        EnemyModels.Dress(body, kind, phase);
        var bob = body.AddComponent<EnemyBob>();
        bob.Phase = phase;
        bob.Amplitude = kind == EnemyKind.Gull ? 0.12f : 0.05f;
        return body;
    }

    /// <summary>
    /// The pivot is the hub of the wheel at the waterline and the body starts at its top. With a
    /// wheel of 1.2 the body begins at 0.27 + 1.2 = 1.47 inside the part and half a roll later is
    /// at 0.27 − 1.2 = −0.93, under the sea.
    /// </summary>
    static void BuildFloating(Transform part, FloatingEnemyData d)
    {
        var kind = ParseKind(d.Kind);
        var pivot = new SceneObject("Floating" + kind, part) { Layer = Enemy.EnemyLayer };
        pivot.Transform.LocalPosition = new Vector3(d.X, Waterline, d.Z);
        pivot.Transform.LocalEulerAngles = new Vector3(0f, d.Angle, 0f);
        // Rolling about z carries the top of the wheel towards −x: the nose points that way.
        Body(pivot.Transform, kind, new Vector3(0f, d.Wheel, 0f), -90f);
        var collider = pivot.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = EnemyModels.HitRadius(kind) * (kind == EnemyKind.Gull ? GullScale : BodyScale);
        collider.Center = new Vector3(0f, d.Wheel, 0f);
        var fe = pivot.AddComponent<FloatingEnemy>();
        fe.speed = d.Speed;
    }
}
