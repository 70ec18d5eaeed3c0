using Dicemarch.Engine;

namespace Dicemarch;

/// <summary>The --list-objects flag: a list-objects step before the script's quit, or a short script of its own.</summary>
public static class ObjectListing
{
    public static List<ScriptStep> AddTo(List<ScriptStep>? steps, bool listObjects)
    {
        if (steps is null)
            return listObjects ? [new(0, "wait", null, null, 2), new(0, "list-objects", null, null, 0), new(0, "quit", null, null, 0)] : [];
        if (!listObjects) return steps;
        int quit = steps.FindIndex(s => s.Verb == "quit");
        var list = new ScriptStep(quit >= 0 ? steps[quit].Line : 0, "list-objects", null, null, 0);
        if (quit >= 0) steps.Insert(quit, list);
        else steps.Add(list);
        return steps;
    }
}
