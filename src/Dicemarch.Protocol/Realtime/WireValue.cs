using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Dicemarch.Protocol.Realtime;

/// <summary>
/// An event payload or room property value: nothing, a 32-bit integer or text. The kind travels
/// explicitly so that 5 and "5" stay different after a trip through JSON.
/// </summary>
public sealed record WireValue(WireValueKind Kind, int Int = 0, string? Text = null)
{
    public static readonly WireValue None = new(WireValueKind.None);

    public static WireValue Of(int value) => new(WireValueKind.Int, value);

    public static WireValue Of(string value) => new(WireValueKind.Text, 0, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>True when the fields agree with the kind (a peer may send anything).</summary>
    [MemberNotNullWhen(true, nameof(Text))]
    public bool IsTextValue => Kind == WireValueKind.Text && Text is not null;

    public bool IsWellFormed => Kind switch
    {
        WireValueKind.None => Int == 0 && Text is null,
        WireValueKind.Int => Text is null,
        WireValueKind.Text => Text is not null,
        _ => false,
    };

    /// <summary>Null, a boxed <see cref="int"/> or a <see cref="string"/>.</summary>
    public object? ToObject() => Kind switch
    {
        WireValueKind.Int => Int,
        WireValueKind.Text => Text,
        _ => null,
    };

    /// <summary>Wraps null, an <see cref="int"/> or a <see cref="string"/>; anything else is refused.</summary>
    public static bool TryFrom(object? value, [NotNullWhen(true)] out WireValue? wire)
    {
        wire = value switch
        {
            null => None,
            int i => Of(i),
            string s => Of(s),
            _ => null,
        };
        return wire is not null;
    }

    public override string ToString() => Kind switch
    {
        WireValueKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        WireValueKind.Text => "\"" + Text + "\"",
        _ => "none",
    };
}
