using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The profile's cloud record under "users/{data id}": short keys, in this order. The lists are the
/// profile's own lists while the record mirrors the profile (see <see cref="GameOnlineData.GetNewData"/>).
/// </summary>
[Serializable]
public class OnlineData
{
    public int g;
    public int ll;
    public int l;
    public List<BoosterData> b = new();
    public int ci;
    public bool cr;
    public int d;
    public string? cc;
    public List<int> cu = new();
    public int cl;
    public string? dt;
    public string gg = "";
    public string app = "";
    public string fb = "";
    public string sync = "";
    /// <summary>The sync time as a UTC instant (Unix seconds); 0 in records written before it was kept, which order by <see cref="sync"/>.</summary>
    public long su;
    public string today = "";
    public int s;
    public int eid;
    public int ei;
    public int el;
    public int ew;
    public string? ft;
    public bool pu;

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Reads a record over a base record: each field the text holds replaces the base's, a field it
    /// lacks (or holds as null) keeps the base's value. Null when the text is not a record (not an
    /// object, or a field of the wrong kind): such a record counts as unread.
    /// </summary>
    public static OnlineData? Parse(string json, OnlineData baseRecord)
    {
        JsonObject? obj;
        try { obj = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
        if (obj == null) return null;
        var r = (OnlineData)baseRecord.MemberwiseClone();
        try
        {
            Int(obj, "g", ref r.g);
            Int(obj, "ll", ref r.ll);
            Int(obj, "l", ref r.l);
            if (obj["b"] is JsonArray boosters)
            {
                var list = new List<BoosterData>(boosters.Count);
                for (int i = 0; i < boosters.Count; i++)
                {
                    int amount = i < baseRecord.b.Count ? baseRecord.b[i].amount : 0;
                    if (boosters[i] is JsonObject bo) Int(bo, "amount", ref amount);
                    else if (boosters[i] != null) return null;
                    list.Add(new BoosterData(amount));
                }
                r.b = list;
            }
            else if (obj["b"] != null) return null;
            Int(obj, "ci", ref r.ci);
            Bool(obj, "cr", ref r.cr);
            Int(obj, "d", ref r.d);
            NullableText(obj, "cc", ref r.cc);
            if (obj["cu"] is JsonArray masks)
                r.cu = masks.Select(m => m == null ? 0 : m.GetValue<int>()).ToList();
            else if (obj["cu"] != null) return null;
            Int(obj, "cl", ref r.cl);
            NullableText(obj, "dt", ref r.dt);
            Text(obj, "gg", ref r.gg);
            Text(obj, "app", ref r.app);
            Text(obj, "fb", ref r.fb);
            Text(obj, "sync", ref r.sync);
            // an older record without the instant must not borrow the profile's
            r.su = 0;
            if (obj["su"] is { } su) r.su = su.GetValue<long>();
            Text(obj, "today", ref r.today);
            Int(obj, "s", ref r.s);
            Int(obj, "eid", ref r.eid);
            Int(obj, "ei", ref r.ei);
            Int(obj, "el", ref r.el);
            Int(obj, "ew", ref r.ew);
            NullableText(obj, "ft", ref r.ft);
            Bool(obj, "pu", ref r.pu);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            return null;
        }
        return r;
    }

    static void Int(JsonObject o, string key, ref int field)
    {
        if (o[key] is { } v) field = v.GetValue<int>();
    }

    static void Bool(JsonObject o, string key, ref bool field)
    {
        if (o[key] is { } v) field = v.GetValue<bool>();
    }

    static void Text(JsonObject o, string key, ref string field)
    {
        if (o[key] is { } v) field = v.GetValue<string>();
    }

    static void NullableText(JsonObject o, string key, ref string? field)
    {
        if (o[key] is { } v) field = v.GetValue<string>();
    }
}
