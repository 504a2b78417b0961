using System.Text.Json;
using Engine;
using Engine.Rendering;
using System.Text.Json.Serialization;

namespace Platform.Ads;

/// <summary>The four kinds of ad the mediation network serves.</summary>
public enum AdKind { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>How the local ad network answers loads: not at all, with ads, or never with an ad.</summary>
public enum AdFillMode { Off, Fill, NoFill }

/// <summary>One impression's revenue as the network reports it (US dollars).</summary>
public readonly record struct AdRevenue(double Revenue, string CountryCode, string NetworkName, string AdUnitId, string Placement);

/// <summary>
/// One made-up advertised product: its name, the text key of its line, its colours (top and bottom of
/// the card, the button) and a short mark drawn large in the middle of the card.
/// </summary>
public sealed record AdCreative(string Product, string TaglineKey, Color32 Top, Color32 Bottom, Color32 Accent, string Mark);
