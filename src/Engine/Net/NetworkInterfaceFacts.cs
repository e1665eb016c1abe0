using System.Net.NetworkInformation;

namespace Engine.Net;

/// <summary>What reachability needs to know of one network interface.</summary>
public readonly record struct NetworkInterfaceFacts(OperationalStatus Status, NetworkInterfaceType Type, bool HasRoutableAddress);
