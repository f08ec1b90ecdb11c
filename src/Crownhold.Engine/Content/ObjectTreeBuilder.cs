/*
 * Turns the parsed YAML of a template or scene file into object trees. BuildTemplate and
 * BuildScene are the ways in: for each root they call CreateObject, which makes a plain object or
 * copies a template, then Apply, which sets fields from the map and goes down through
 * ApplyComponents and ApplyChildren. References that start with '#' wait in the FileContext until
 * the roots are built; ResolveReferences then looks them up by path and assigns them. Bad input is
 * reported through the FileContext and skipped, so one load can gather many errors.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>
/// Builds object trees of templates and scenes as prototypes: objects, their components and
/// children, template instances with overrides, then the '#' references of the file.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Keys of a YAML map are nodes, and scalar nodes compare by value, so one shared node finds
    /// its key in any map.
    /// </summary>
    private static readonly YamlScalarNode templateKey = new("template");
    private static readonly YamlScalarNode nameKey = new("name");
    private static readonly YamlScalarNode typeKey = new("type");

    private readonly ContentDatabase database;
    private readonly ContentBinder binder;

    public ObjectTreeBuilder(ContentDatabase database, ContentBinder binder)
    {
        this.database = database;
        this.binder = binder;
    }

    /// <summary>A template file: one root object (possibly a variant of another template).</summary>
    public Template? BuildTemplate(YamlMappingNode doc, FileContext file, string assetPath, Action<Template> register)
    {
        // The text after the last slash: "templates/units/orc" gives "orc". Without a slash
        // LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path.
        var defaultName = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        // For a variant this loads and copies the base template, so the base is dealt with before
        // this template is registered.
        var root = CreateObject(doc, null, file, defaultName);
        var template = new Template(root) { assetPath = assetPath };

        // Known before its fields are bound, so a component may hold its own template as a value.
        register(template);
        Apply(doc, root, file);
        // Runs after the whole tree is built, so a reference may name an object written further
        // down in the file.
        ResolveReferences(file, [root]);
        return template;
    }

    /// <summary>A scene file: a map with the list of its root objects under 'objects'.</summary>
    public List<SceneObject> BuildScene(YamlMappingNode doc, FileContext file)
    {
        var roots = new List<SceneObject>();
        foreach (var (key, value) in doc.Children)
        {
            // 'objects' is the one key a scene may have; any other is reported and the loop goes
            // on, so the objects are still built and checked.
            if (key is not YamlScalarNode { Value: "objects" })
            {
                file.Error(key, $"Scene has no field '{(key as YamlScalarNode)?.Value}'");
                continue;
            }

            if (value is not YamlSequenceNode seq)
            {
                ContentBinder.Wrong(value, "Scene.objects", "a list of objects", file);
                continue;
            }

            foreach (var item in seq.Children)
            {
                if (item is not YamlMappingNode map)
                {
                    ContentBinder.Wrong(item, "Scene.objects", "a map of object fields", file);
                    continue;
                }

                var root = CreateObject(map, null, file, "Object");
                Apply(map, root, file);
                roots.Add(root);
            }
        }

        // One call for all roots, after the loop, lets an object under one root refer to an object
        // under another, whichever is written first.
        ResolveReferences(file, roots);
        return roots;
    }

    /// <summary>A fresh object, or a copy of the template it names, placed under the parent.</summary>
    private SceneObject CreateObject(YamlMappingNode map, SceneObject? parent, FileContext file, string defaultName)
    {
        if (map.Children.TryGetValue(templateKey, out var templateNode))
        {
            if (templateNode is YamlScalarNode { Value: { } text } s && text.StartsWith('@'))
            {
                var template = database.LoadForInstance(text[1..], s, file);
                if (template is not null)
                {
                    var copy = ObjectCloner.Clone(template.root, asPrototype: true);
                    // RecordCopy pairs components and children by index, so it must run while the
                    // copy still has the template's shape, before Apply adds anything to it.
                    database.Places.RecordCopy(copy, template.root);
                    if (parent is not null)
                    {
                        copy.transform.SetParentSilently(parent.transform);
                    }

                    return copy;
                }
            }
            else
            {
                ContentBinder.Wrong(templateNode, "template", "a template reference (\"@templates/...\")", file);
            }
        }

        var name = map.Children.TryGetValue(nameKey, out var n) && n is YamlScalarNode { Value: { } given } ? given : defaultName;
        return parent is null ? SceneObject.CreatePrototype(name) : new SceneObject(name, parent);
    }

    /// <summary>
    /// Sets an object's fields from its map. On a template copy the same map overrides: components
    /// are matched by type (the n-th entry of a type to the n-th component of it), children by name;
    /// what does not match is added.
    /// </summary>
    private void Apply(YamlMappingNode map, SceneObject obj, FileContext file)
    {
        database.Places.Record(obj, file.file, map);
        // Children and components are listed before any key is applied, so only those the object
        // already had can be overridden. What this map adds never enters the lists; a fresh object
        // given two components of one type therefore gets both, instead of the second overriding
        // the first.
        var existingChildren = new List<SceneObject>();
        foreach (var child in obj.transform.Children)
        {
            existingChildren.Add(child.sceneObject);
        }

        var existingComponents = new List<Component>(obj.Components);
        foreach (var (keyNode, value) in map.Children)
        {
            // A key that is not a scalar becomes the empty string and ends in the default case as
            // an unknown field.
            var key = (keyNode as YamlScalarNode)?.Value ?? string.Empty;
            switch (key)
            {
                // CreateObject has already used this key; the case only keeps it from being
                // reported as unknown.
                case "template":
                    break;
                case "name":
                    // A template copy leaves CreateObject before the map's name is looked at, so
                    // this is where an instance gets its own name.
                    if (Read<string>(value, "SceneObject.name", file, out var name))
                    {
                        obj.name = name;
                    }

                    break;
                case "tag":
                    if (Read<string>(value, "SceneObject.tag", file, out var tag))
                    {
                        obj.tag = tag;
                    }

                    break;
                case "layer":
                    if (ContentBinder.TryReadLayer(value, "SceneObject.layer", file, out int layer))
                    {
                        obj.layer = layer;
                    }

                    break;
                case "active":
                    if (Read<bool>(value, "SceneObject.active", file, out var active))
                    {
                        obj.SetActive(active);
                    }

                    break;
                case "position":
                    if (Read<Vector3>(value, "SceneObject.position", file, out var position))
                    {
                        obj.transform.localPosition = position;
                    }

                    break;
                case "rotation":
                    if (Read<Vector3>(value, "SceneObject.rotation", file, out var euler))
                    {
                        obj.transform.localRotation = Rotations.Euler(euler);
                    }

                    break;
                case "scale":
                    // A single number scales all axes: 2 gives (2, 2, 2). Both branches test the
                    // node kind, so a scalar that fails to read as a number is not tried again as
                    // a vector.
                    if (value is YamlScalarNode && Read<float>(value, "SceneObject.scale", file, out var uniform))
                    {
                        obj.transform.localScale = new Vector3(uniform);
                    }
                    else if (value is not YamlScalarNode && Read<Vector3>(value, "SceneObject.scale", file, out var scale))
                    {
                        obj.transform.localScale = scale;
                    }

                    break;
                case "components":
                    ApplyComponents(value, obj, existingComponents, file);
                    break;
                case "children":
                    ApplyChildren(value, obj, existingChildren, file);
                    break;
                default:
                    file.Error(keyNode, $"SceneObject has no field '{key}'");
                    break;
            }
        }
    }

    private void ApplyComponents(YamlNode value, SceneObject obj, List<Component> existing, FileContext file)
    {
        if (value is not YamlSequenceNode seq)
        {
            ContentBinder.Wrong(value, "SceneObject.components", "a list of components", file);
            return;
        }

        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map)
            {
                ContentBinder.Wrong(item, "SceneObject.components", "a map with a 'type' and fields", file);
                continue;
            }

            if (!map.Children.TryGetValue(typeKey, out var typeNode) || typeNode is not YamlScalarNode { Value: { } typeName })
            {
                file.Error(item, "A component needs a 'type'");
                continue;
            }

            if (!database.types.TryGet(typeName, out var type, out var error))
            {
                file.Error(typeNode, error);
                continue;
            }

            // The registry also holds types that are not components, and an abstract one could not
            // be created below.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            {
                file.Error(typeNode, $"'{typeName}' is not a component");
                continue;
            }

            // An override of a template's component, or a new one.
            var component = existing.Find(c => c.GetType() == type);
            if (component is not null)
            {
                // Taking the match out of the list makes the next entry of this type reach the
                // next component. With one such component in the template and two entries in the
                // file, the first entry overrides it and the second attaches a new one. Types must
                // be equal, so an entry for a base class does not match a derived component.
                existing.Remove(component);
            }
            else
            {
                component = (Component)Activator.CreateInstance(type)!;
                obj.Attach(component);
            }

            binder.BindFields(map, component, file, "type");
        }
    }

    private void ApplyChildren(YamlNode value, SceneObject obj, List<SceneObject> existing, FileContext file)
    {
        if (value is not YamlSequenceNode seq)
        {
            ContentBinder.Wrong(value, "SceneObject.children", "a list of objects", file);
            return;
        }

        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map)
            {
                ContentBinder.Wrong(item, "SceneObject.children", "a map of object fields", file);
                continue;
            }

            SceneObject? child = null;
            // An entry with a 'template' key is added as a new child even if its name matches an
            // existing one; overriding by name would leave its template unused. An entry without a
            // name is also new.
            if (!map.Children.ContainsKey(templateKey) && map.Children.TryGetValue(nameKey, out var n) && n is YamlScalarNode { Value: { } name })
            {
                child = existing.Find(c => c.name == name);
                if (child is not null)
                {
                    // With two children of the same name, the first entry of that name takes the
                    // first child and the second entry takes the other.
                    existing.Remove(child);
                }
            }

            // A new child is placed under its parent here, before Apply fills it and goes on to
            // its own children.
            child ??= CreateObject(map, obj, file, "Object");
            Apply(map, child, file);
        }
    }

    private bool Read<T>(YamlNode node, string label, FileContext file, out T value)
    {
        // A bound value that is null or of another type also counts as failure, so callers leave
        // the field as it was.
        if (binder.TryBind(node, typeof(T), label, file, inStruct: false, null, out var v) && v is T t)
        {
            value = t;
            return true;
        }

        value = default!;
        return false;
    }

    private void ResolveReferences(FileContext file, List<SceneObject> roots)
    {
        foreach (var r in file.references)
        {
            // A local copy, because the type part may turn out to belong to an object's name and
            // is then dropped.
            string? componentType = r.componentType;
            var target = componentType is null ? Find(roots, r.path) : null;

            // Object names may hold colons (rig bones such as "mixamorig:Hips"): a whole path that names an object wins.
            if (componentType is not null && Find(roots, $"{r.path}:{componentType}") is { } named)
            {
                // With path "Rig/mixamorig" and type "Hips", the joined "Rig/mixamorig:Hips" names
                // a bone, so the type is cleared and the field's expected type decides what is
                // taken from it. If no object has the joined name, the path alone is looked up
                // next and the type names a component on it.
                target = named;
                componentType = null;
            }

            target ??= Find(roots, r.path);
            var shown = componentType is null ? $"#{r.path}" : $"#{r.path}:{componentType}";
            if (target is null)
            {
                file.Error(r.node, $"{r.label}: no object at '#{r.path}'");
                continue;
            }

            object? resolved;
            if (componentType is not null)
            {
                if (!database.types.TryGet(componentType, out var ctype, out var error))
                {
                    file.Error(r.node, error);
                    continue;
                }

                // Derived types match too, and the first match in component order is taken.
                resolved = target.Components.FirstOrDefault(ctype.IsInstanceOfType);
                if (resolved is null)
                {
                    file.Error(r.node, $"{r.label}: '#{r.path}' has no {componentType}");
                    continue;
                }
            }
            else if (r.expected == typeof(SceneObject))
            {
                resolved = target;
            }
            else if (r.expected == typeof(Transform))
            {
                resolved = target.transform;
            }
            else
            {
                // Without a type in the reference, the field's declared type picks the component,
                // so a field of a base type takes the first component derived from it.
                resolved = target.Components.FirstOrDefault(r.expected.IsInstanceOfType);
                if (resolved is null)
                {
                    file.Error(r.node, $"{r.label}: '#{r.path}' has no {r.expected.Name}");
                    continue;
                }
            }

            // This matters when the reference names its own type: the component was found by that
            // type, which need not fit the field. Assigning it unchecked would hand the setter a
            // value of the wrong type.
            if (!r.expected.IsInstanceOfType(resolved))
            {
                file.Error(r.node, $"{r.label} expects a {r.expected.Name}, but '{shown}' is a {resolved.GetType().Name}");
                continue;
            }

            r.assign(resolved);
        }

        // Emptied so that a later call with the same context does not assign or report these
        // again.
        file.references.Clear();
    }

    /// <summary>An object by its path from a root of the file ("Root/child/grandchild").</summary>
    private static SceneObject? Find(List<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            // If the rest of the path is not found, the loop goes on, since roots may share a
            // name: with two roots called "Camp", "Camp/gate" is found even if only the second has
            // a gate. A path without a slash gives the first root of that name.
            var found = root.transform.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.sceneObject;
            }
        }

        return null;
    }
}
