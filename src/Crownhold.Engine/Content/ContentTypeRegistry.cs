using System.Reflection;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content;

/// <summary>
/// The types content files may name: every type marked <see cref="ContentTypeAttribute"/> in the
/// engine and the assemblies added (the game's). Nothing else can be named, so a file cannot make
/// the game create or run anything outside them.
/// </summary>
public sealed class ContentTypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = [];
    private readonly List<IContentSetup> setups = [];
    private readonly List<Lint.IContentLint> lints = [];

    /// <summary>The engine's types plus those of the given assemblies.</summary>
    public ContentTypeRegistry(params Assembly[] extra)
    {
        AddAssembly(typeof(ContentTypeRegistry).Assembly);
        foreach (var assembly in extra)
        {
            AddAssembly(assembly);
        }
    }

    public IReadOnlyCollection<Type> Types => byName.Values;

    /// <summary>The content setups found in the registered assemblies, engine first.</summary>
    public IReadOnlyList<IContentSetup> Setups => setups;

    /// <summary>The cross-file content rules found in the registered assemblies, engine first.</summary>
    public IReadOnlyList<Lint.IContentLint> Lints => lints;

    /// <summary>The assemblies whose types content may name, engine first.</summary>
    internal IEnumerable<Assembly> Assemblies => assemblies;

    public void AddAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly))
        {
            return;
        }

        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(ContentTypeAttribute), inherit: false))
            {
                Add(type);
            }

            if (type is not { IsClass: true, IsAbstract: false } || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            if (typeof(IContentSetup).IsAssignableFrom(type))
            {
                setups.Add((IContentSetup)Activator.CreateInstance(type)!);
            }

            if (typeof(Lint.IContentLint).IsAssignableFrom(type))
            {
                lints.Add((Lint.IContentLint)Activator.CreateInstance(type)!);
            }
        }
    }

    /// <summary>Adds one type (tests, tools); it must carry the content-type mark.</summary>
    public void Add(Type type)
    {
        if (!type.IsDefined(typeof(ContentTypeAttribute), inherit: false))
        {
            throw new ArgumentException($"{type.FullName} is not marked as a content type.", nameof(type));
        }

        var name = type.Name;
        if (ambiguous.TryGetValue(name, out var clash))
        {
            if (!clash.Contains(type))
            {
                clash.Add(type);
            }

            return;
        }

        if (byName.TryGetValue(name, out var existing) && existing != type)
        {
            byName.Remove(name);
            ambiguous[name] = [existing, type];
            return;
        }

        byName[name] = type;
    }

    /// <summary>The content type of that name; otherwise false and the sentence to report.</summary>
    public bool TryGet(string name, out Type type, out string error)
    {
        if (byName.TryGetValue(name, out var found))
        {
            type = found;
            error = string.Empty;
            return true;
        }

        type = typeof(object);
        error = ambiguous.TryGetValue(name, out var clash)
            ? $"Type name '{name}' is ambiguous ({string.Join(", ", clash.Select(t => t.FullName))})"
            : $"Unknown type '{name}'";
        return false;
    }

    /// <summary>Whether a field's declared record type may be created: marked, or from an added assembly.</summary>
    internal bool MayCreate(Type type) =>
        type.IsDefined(typeof(ContentTypeAttribute), inherit: false) || assemblies.Contains(type.Assembly);
}
