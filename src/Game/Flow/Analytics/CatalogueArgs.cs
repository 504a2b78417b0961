using System.Globalization;
using Engine;

namespace GeneralGame;

/// <summary>
/// The argument array of one catalogue call, read slot by slot. A call with too few values, or a
/// number slot holding something else, is the caller's mistake: it is logged once and the call sends
/// nothing, so an analytics slip never breaks the game flow around it.
/// </summary>
sealed class CatalogueArgs
{
    readonly string _operation;
    readonly object?[] _values;

    CatalogueArgs(string operation, object?[] values)
    {
        _operation = operation;
        _values = values;
    }

    /// <summary>False once a slot could not be read; the call must then send nothing.</summary>
    public bool Ok { get; private set; } = true;

    /// <summary>The arguments, or null (with an error in the log) when fewer than <paramref name="count"/> were given.</summary>
    public static CatalogueArgs? Of(string operation, object?[]? values, int count)
    {
        int given = values?.Length ?? 0;
        if (values == null || given < count)
        {
            Log.Error($"[Analytics] {operation} needs {count} argument(s) but was given {given}; nothing sent");
            return null;
        }
        return new CatalogueArgs(operation, values);
    }

    /// <summary>A whole number in the slot: any integer type, or a floating value without a fraction.</summary>
    public long Int(int slot)
    {
        if (TryWhole(_values[slot], out long v)) return v;
        Fail(slot, "a whole number");
        return 0;
    }

    /// <summary>The slot's value as the caller gave it (the sender turns it into a number or a text).</summary>
    public object? Given(int slot) => _values[slot];

    /// <summary>The slot as text: a text as it stands, a number in invariant form, nothing as the empty text.</summary>
    public string Text(int slot) => AsText(_values[slot]);

    public static string AsText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    internal static bool TryWhole(object? value, out long whole)
    {
        switch (value)
        {
            case int i: whole = i; return true;
            case long l: whole = l; return true;
            case short s: whole = s; return true;
            case byte b: whole = b; return true;
            case sbyte sb: whole = sb; return true;
            case ushort us: whole = us; return true;
            case uint ui: whole = ui; return true;
            case ulong ul when ul <= long.MaxValue: whole = (long)ul; return true;
            case double d when double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9e15: whole = (long)d; return true;
            case float f when float.IsFinite(f) && MathF.Floor(f) == f && Math.Abs(f) < 9e15f: whole = (long)f; return true;
            case decimal m when decimal.Truncate(m) == m && m is >= long.MinValue and <= long.MaxValue: whole = (long)m; return true;
            default: whole = 0; return false;
        }
    }

    void Fail(int slot, string wanted)
    {
        if (!Ok) return;
        Ok = false;
        var v = _values[slot];
        Log.Error($"[Analytics] {_operation}: argument {slot + 1} should be {wanted} but is {(v == null ? "nothing" : v.GetType().Name + " '" + AsText(v) + "'")}; nothing sent");
    }
}
