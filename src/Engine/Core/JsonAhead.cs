using System.Text.Json;

namespace Engine;

/// <summary>
/// The serializer's first use of a type under a set of options costs 20-60 ms of reflection (its
/// description: properties, converters). A window start has the descriptions the first level's frames
/// need made on a worker. They are kept per options object, so the worker is given the very options the
/// later reads and writes use.
/// </summary>
public static class JsonAhead
{
    public static void Describe(JsonSerializerOptions options, params Type[] types) => Task.Run(() =>
    {
        // options still open to change hand out descriptions without keeping them; the first read or
        // write would close them anyway
        options.MakeReadOnly(populateMissingResolver: true);
        foreach (var type in types)
        {
            try
            {
                options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // the real use meets it again and reports it where it happens
                Log.Warning("[JsonAhead] " + type.Name + " cannot be described ahead: " + e.Message);
            }
        }
    });
}
