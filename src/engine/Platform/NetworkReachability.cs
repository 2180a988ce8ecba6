namespace Engine;

/// <summary>Whether, and how, the network can be reached.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}
