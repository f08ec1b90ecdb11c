namespace Crownhold.Engine.Core;

/// <summary>Names an object for messages by its path from the root ("Managers/Level").</summary>
internal static class ObjectPath
{
    public static string Of(Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.parent)
        {
            names.Add(t.name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
