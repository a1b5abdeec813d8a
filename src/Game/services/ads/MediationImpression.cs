namespace Tarn.Ads;

/// <summary>What the mediation network reports of one recorded impression; revenues may be unknown.</summary>
public sealed record MediationImpression(
    string AdUnit,
    string AuctionId,
    string Country,
    string InstanceId,
    string InstanceName,
    double? LifetimeRevenue,
    double? Revenue,
    string Placement);
