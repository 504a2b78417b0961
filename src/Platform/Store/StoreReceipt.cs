using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Store;

/// <summary>
/// Store receipts in the Android form: {"Store": "LocalStore", "TransactionID": ..., "Payload": a JSON
/// text {"json": the purchase's JSON text (orderId, packageName, productId, purchaseToken, ...), "signature": ...}}.
/// A receipt is read by its payload alone, whatever store it names (earlier builds wrote another name).
/// </summary>
public static class StoreReceipt
{
    /// <summary>The store a receipt of the local store names.</summary>
    public const string StoreName = "LocalStore";

    public static string Build(string productId, string transactionId, string purchaseToken, long purchaseTimeMs)
    {
        var purchase = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = transactionId,
            ["packageName"] = AppInfo.Identifier,
            ["productId"] = productId,
            ["purchaseTime"] = purchaseTimeMs,
            ["purchaseState"] = 0,
            ["purchaseToken"] = purchaseToken,
            ["acknowledged"] = false,
        });
        var payload = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["json"] = purchase,
            ["signature"] = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(purchase))),
        });
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = StoreName,
            ["TransactionID"] = transactionId,
            ["Payload"] = payload,
        });
    }

    /// <summary>The transaction id and purchase token of an Android receipt; false (both empty) when it cannot be read.</summary>
    public static bool TryReadAndroid(string? receipt, out string transactionId, out string purchaseToken)
    {
        transactionId = "";
        purchaseToken = "";
        if (string.IsNullOrEmpty(receipt)) return false;
        try
        {
            using var outer = JsonDocument.Parse(receipt);
            var root = outer.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Payload", out var payloadText) || payloadText.ValueKind != JsonValueKind.String)
                return false;
            using var payload = JsonDocument.Parse(payloadText.GetString()!);
            if (payload.RootElement.ValueKind != JsonValueKind.Object || !payload.RootElement.TryGetProperty("json", out var jsonText) || jsonText.ValueKind != JsonValueKind.String)
                return false;
            using var purchase = JsonDocument.Parse(jsonText.GetString()!);
            var p = purchase.RootElement;
            if (p.ValueKind != JsonValueKind.Object
                || !p.TryGetProperty("orderId", out var order) || order.ValueKind != JsonValueKind.String
                || !p.TryGetProperty("purchaseToken", out var token) || token.ValueKind != JsonValueKind.String)
                return false;
            transactionId = order.GetString()!;
            purchaseToken = token.GetString()!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A purchase token of the store's usual look, made from the transaction (the same transaction gives the same token).</summary>
    internal static string TokenFor(string productId, string transactionId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(productId + "|" + transactionId));
        return Convert.ToHexString(hash).ToLowerInvariant()[..40] + ".AO-J1O" + Convert.ToHexString(hash, 20, 6).ToLowerInvariant();
    }
}
