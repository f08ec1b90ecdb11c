/*
 * Supplies the content tests with a throwaway folder on disk and with types that YAML files can
 * name. TempContent writes files through chained With calls, then opens or loads a ContentDatabase
 * whose registry is built from this test assembly, which is how the types marked ContentType
 * become known. Disposing it removes the folder. Probe and Wave serve as plain data, while Mover
 * and Marker are components put on scene objects.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, written file by file.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        root = Path.Combine(Path.GetTempPath(), "crownhold-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
    }

    public string root { get; }

    public TempContent With(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raw string literals carry the line endings of the source file; one fixed ending keeps
        // the written bytes the same on every checkout.
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
        return this;
    }

    public ContentDatabase Open()
    {
        var types = new ContentTypeRegistry(typeof(TempContent).Assembly);
        return new ContentDatabase(root, types);
    }

    public ContentDatabase LoadAll()
    {
        var db = Open();
        db.LoadAll();
        return db;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}

[ContentType]
public enum Mood
{
    Calm,
    Angry,
}

[ContentType]
public sealed class Probe : Asset
{
    /// <summary>
    /// Starts at a value other than zero, so a field left out of the file can be told from one set
    /// to 0.
    /// </summary>
    public int count = 7;
    public float speed;
    public bool flag;
    public string label = "none";
    public Mood mood;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.white;
    public LayerMask mask;
    public List<int> numbers = [];
    public float[] weights = [];
    public Dictionary<string, float> byName = [];
    public Dictionary<Mood, int> byMood = [];
    public Wave wave = new();
    public List<Wave> waves = [];
    public Spot spot;
    public Probe? other;
    public Template? spawn;
    public int? maybe;
}

[ContentType]
public class Wave
{
    public int size;
    public string lane = string.Empty;
}

[ContentType]
public sealed class BigWave : Wave
{
    public float boss;
}

public struct Spot
{
    public float x;
    public float y;
}

/// <summary>Not marked: content may not name it.</summary>
public sealed class Hidden : Component
{
    public int secret;
}

[ContentType]
public sealed class Mover : Component
{
    public float speed = 1f;
    public Transform? target;
    public SceneObject? marker;
    public Mover? buddy;
    public Template? prefab;
    public Probe? data;
    public List<Transform> points = [];

    /// <summary>
    /// Tests compare this text exactly, for example "Awake B 3 buddy=Arm". A reference not set by
    /// now prints as a dash, which shows whether fields are filled before Awake.
    /// </summary>
    protected override void Awake() => Log.Info($"Awake {sceneObject.name} {speed} buddy={buddy?.name ?? "-"}");

    protected override void OnEnable() => Log.Info($"OnEnable {sceneObject.name}");

    protected override void Start() => Log.Info($"Start {sceneObject.name}");
}

[ContentType]
public sealed class Marker : Component
{
    public string note = string.Empty;
}
