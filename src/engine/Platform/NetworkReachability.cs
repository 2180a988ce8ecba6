namespace Engine;

/// <summary>Whether, and how, the network can be reached.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all.</summary>
    NotReachable,

    /// <summary>Through a mobile network, which may cost the player.</summary>
    ViaCarrierData,

    /// <summary>Through a local network (Wi-Fi or cable): what the desktop reports whenever it has a network.</summary>
    ViaLocalArea,
}
