namespace Crownhold.Engine.Core;

/// <summary>An object template: a prototype tree that spawning copies. Templates are shared and never
/// change at run time.</summary>
public sealed class Template : Asset
{
    public Template(SceneObject prototype)
    {
        if (!prototype.isPrototype)
        {
            throw new ArgumentException("A template's root must be a prototype object.", nameof(prototype));
        }

        root = prototype;
        assetPath = prototype.name;
    }

    /// <summary>Builds a template in code: the action fills the prototype root.</summary>
    public Template(string name, Action<SceneObject> build)
        : this(SceneObject.CreatePrototype(name))
    {
        build(root);
    }

    public SceneObject root { get; }

    public string name => root.name;
}
