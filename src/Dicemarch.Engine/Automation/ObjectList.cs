using System.Globalization;

namespace Dicemarch.Engine;

/// <summary>
/// The visible objects a script can aim at, one line each: the reference to write, what the object
/// is (button, field, switch or text), where its centre lies and its full path.
/// </summary>
public static class ObjectList
{
    public static IEnumerable<string> Lines(Device device)
    {
        var objects = device.Objects;
        foreach (var obj in ObjectReference.Visible(objects.Roots))
        {
            if (!obj.ActiveInHierarchy || obj.WorldAlpha <= 0.001f) continue;
            string? kind = KindOf(obj);
            if (kind is null) continue;
            var centre = obj.WorldCenter;
            // A target under a dialog's dim layer or another window would not get the tap.
            if (obj.GetComponent<IPointerTarget>() is not null && !Reaches(device.Pointer.HitTest(centre), obj)) kind += ", covered";
            string at = string.Create(CultureInfo.InvariantCulture, $"{centre.X:0},{centre.Y:0}");
            yield return $"{ObjectReference.ShortestFor(objects, obj),-28} {kind,-18} at {at,-9} {obj.PathName}";
        }
    }

    private static string? KindOf(SceneObject obj)
    {
        if (obj.GetComponent<InputField>() is not null) return "field";
        if (obj.GetComponent<Toggle>() is not null) return "switch";
        if (obj.GetComponent<Button>() is { } button) return button.Interactable ? "button" : "button, off";
        if (obj.GetComponent<Text>() is { Content.Length: > 0 } text) return "text \"" + Shorten(text.Content) + "\"";
        return null;
    }

    private static bool Reaches(SceneObject? hit, SceneObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    private static string Shorten(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length <= 24 ? line : line[..23] + "…";
    }
}
