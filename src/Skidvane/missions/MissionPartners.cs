using Skidvane.Platform;

namespace Skidvane.Missions;

// What a mission point asks of the systems around it, found as partners in the running city.

/// <summary>The traffic manager: its pool is hidden while a mission is prepared and recycled when it starts.</summary>
public interface IMissionTraffic
{
    GameObject? AllTrafficCarsParent { get; }
    void ResetAllTrafficCars();
}

/// <summary>The police pursuit: sent away by a mission, set on the player by a fast radar pass.</summary>
public interface IMissionPolice
{
    bool dontShowEscape { get; set; }
    void PoliceActivating(bool activate);
}

/// <summary>The chase challenge, stopped when a mission is prepared.</summary>
public interface IMissionChase
{
    void StopChase(bool force);
}

/// <summary>The next-mission guide, stopped when a mission is prepared.</summary>
public interface IMissionGuide
{
    void StopNextMission();
}

/// <summary>The tutorial, whose steps end when a mission is prepared or the police come.</summary>
public interface IMissionTutorial
{
    void StopTutorialAll();
}

/// <summary>The cross-promotion banners, refreshed when a mission is prepared.</summary>
public interface IMissionBanners
{
    void RefreshBanners(int list, int slot, bool forceChange, string? customData);
}

/// <summary>The ads controller's banner, shown on the ready panel and hidden at the start.</summary>
public interface IMissionAds
{
    void showAd();
    void hideAd();
}
