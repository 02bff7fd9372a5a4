using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Net;

/// <summary>The desktop stand-in of the store: a purchase completes at once with a receipt of its own, signed with
/// the store signing key of the platform settings, and comes back through the purchase callback a frame later, as a
/// store would. The receipt and its signature are never logged.</summary>
public static class DesktopStore
{
    /// <summary>Completes a purchase of the product: a fresh purchase token, the receipt, its signature.</summary>
    public static void Purchase(string productId, string signingKey)
    {
        if (productId.Length == 0 || signingKey.Length == 0)
        {
            Log.Warning("DesktopStore: no product or no signing key set; the purchase is not completed.");
            return;
        }

        var receipt = Receipt(productId, Guid.NewGuid().ToString("N"));
        var signature = Sign(receipt, signingKey);
        Log.Info("DesktopStore: purchase of " + productId + " completed.");
        PlatformCallback.Post(() => SDKManager.Instance?.PaySuccessAndroid(productId + SDKManager.PartSeparator + receipt + SDKManager.PartSeparator + signature));
    }

    /// <summary>The purchase data the store hands over: product id and purchase token as JSON.</summary>
    public static string Receipt(string productId, string purchaseToken) =>
        new JsonObject { ["productId"] = productId, ["purchaseToken"] = purchaseToken }.ToJsonString();

    /// <summary>The receipt's signature: HMAC-SHA256 of its UTF-8 bytes under the key, in base 64.</summary>
    public static string Sign(string receipt, string signingKey) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey), Encoding.UTF8.GetBytes(receipt)));
}
