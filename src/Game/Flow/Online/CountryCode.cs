using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>The country lookup's reply, as far as the game reads it.</summary>
[Serializable]
public class CountryCode
{
    public bool success;
    public string? country_code;
}
