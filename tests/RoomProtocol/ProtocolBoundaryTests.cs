/*
 * Reflects over the built assemblies to hold two rules: the assembly with RoomWire references no
 * ASP.NET Core assembly, and RoomHub's public methods and the constants of RoomHubMethods match
 * one for one.
 */
using System.Reflection;
using Microsoft.AspNetCore.SignalR;
using RoomProtocol;
using RoomServer.Hubs;

namespace Tests.RoomProtocolTests;

public sealed class ProtocolBoundaryTests
{
    [Fact]
    public void The_wire_contract_references_no_aspnet_core() =>
        Assert.DoesNotContain(typeof(RoomWire).Assembly.GetReferencedAssemblies(),
            a => a.Name!.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));

    [Fact]
    public void Every_hub_method_a_client_may_invoke_is_bound_to_a_protocol_name()
    {
        // A method without the attribute yields "(unnamed X)", which equals no constant, so the
        // failure shows its name.
        string[] bound = [.. typeof(RoomHub).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.DeclaringType == typeof(RoomHub) && m.Name is not nameof(Hub.OnConnectedAsync) and not nameof(Hub.OnDisconnectedAsync))
            .Select(m => m.GetCustomAttribute<HubMethodNameAttribute>()?.Name ?? $"(unnamed {m.Name})")];
        // GetRawConstantValue throws on a field that is not a constant.
        string[] names = [.. typeof(RoomHubMethods).GetFields().Select(f => (string)f.GetRawConstantValue()!)];
        Assert.Equal(names.Order(), bound.Order());
    }
}
