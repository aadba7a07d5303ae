using Platform.Hosting;
using Platform.Runtime;
using Services.Rooms;

namespace Services;

/// <summary>
/// The product's services that a host gives the game: the account, the play-time compliance kit, the
/// cloud client and the room clients. They ride with the engine's services as one extension
/// (<see cref="EngineServices.With"/>) and are read back with <see cref="Of"/>.
/// </summary>
public sealed class ProductServices : IDisposable
{
    private static readonly ProductServices None = new();

    /// <summary>The player's account: configuration, sign-in, the current user.</summary>
    public IAccountService? Accounts { get; init; }

    /// <summary>The play-time compliance kit that lets a signed-in player in.</summary>
    public IComplianceKit? Compliance { get; init; }

    /// <summary>The cloud back-end client.</summary>
    public ICloudClient? Cloud { get; init; }

    /// <summary>Creates clients of the multiplayer room service.</summary>
    public IRoomClientFactory? Rooms { get; init; }

    /// <summary>The product services the host gave <paramref name="engine"/>; an empty set when it gave none.</summary>
    public static ProductServices Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<ProductServices>() ?? None;
    }

    /// <summary>Engine services that carry these: <paramref name="host"/>'s own, or none.</summary>
    public EngineServices AddTo(EngineServices? host = null) => (host ?? new EngineServices()).With(this);

    /// <summary>Ends the compliance kit's play session, which writes today's play time.</summary>
    public void Dispose() => (Compliance as IDisposable)?.Dispose();
}
