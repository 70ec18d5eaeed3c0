namespace Dicemarch.Engine;

/// <summary>
/// How a script aims at an object: <c>Name</c> (the first visible object of that name),
/// <c>Name#2</c> (the second visible one, in draw order) or a path <c>Player2/Avatar</c>, each part
/// an object somewhere inside the one before (each part may carry its own <c>#N</c>).
/// </summary>
public static class ObjectReference
{
    /// <summary>Null when the reference is well formed, else what is wrong with it.</summary>
    public static string? Check(string reference)
    {
        foreach (string part in reference.Split('/'))
        {
            var (name, index) = SplitPart(part);
            if (name.Length == 0) return $"\"{reference}\" has an empty name";
            if (index < 1) return $"\"{reference}\": the number after # counts from 1";
        }
        return null;
    }

    /// <summary>The visible object the reference aims at, or null.</summary>
    public static SceneObject? Resolve(ObjectRegistry objects, string reference)
    {
        // An object whose own name contains # or / is still found by that name.
        if (objects.Find(reference) is { } exact) return exact;
        if (Check(reference) is not null) return null;
        IEnumerable<SceneObject> scope = objects.Roots;
        SceneObject? found = null;
        foreach (string part in reference.Split('/'))
        {
            var (name, index) = SplitPart(part);
            found = VisibleNamed(scope, name).Skip(index - 1).FirstOrDefault();
            if (found is null) return null;
            scope = found.Children;
        }
        return found;
    }

    /// <summary>Every visible object under <paramref name="roots"/>, depth first in draw order.</summary>
    public static IEnumerable<SceneObject> Visible(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            yield return root;
            foreach (var inner in Visible(root.Children)) yield return inner;
        }
    }

    /// <summary>The shortest reference of the form <c>Name</c> or <c>Name#N</c> that aims at <paramref name="target"/>.</summary>
    public static string ShortestFor(ObjectRegistry objects, SceneObject target)
    {
        int n = 0;
        foreach (var obj in VisibleNamed(objects.Roots, target.Name))
        {
            n++;
            if (obj == target) break;
        }
        return n <= 1 ? target.Name : $"{target.Name}#{n}";
    }

    private static IEnumerable<SceneObject> VisibleNamed(IEnumerable<SceneObject> scope, string name) =>
        Visible(scope).Where(o => o.Name == name);

    private static (string Name, int Index) SplitPart(string part)
    {
        int hash = part.LastIndexOf('#');
        if (hash < 0) return (part, 1);
        string number = part[(hash + 1)..];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit) || number.Length > 6) return (part, 0);
        return (part[..hash], int.Parse(number, System.Globalization.CultureInfo.InvariantCulture));
    }
}
