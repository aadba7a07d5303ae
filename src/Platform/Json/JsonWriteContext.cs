namespace Platform.Json;

/// <summary>The rules of one write, handed down through the codecs.</summary>
internal sealed class JsonWriteContext
{
    public static readonly JsonWriteContext Lenient = new(refuseNonFinite: false);

    public static readonly JsonWriteContext FiniteOnly = new(refuseNonFinite: true);

    private JsonWriteContext(bool refuseNonFinite) => RefuseNonFinite = refuseNonFinite;

    /// <summary>NaN and the infinities fail the write instead of becoming strings.</summary>
    public bool RefuseNonFinite { get; }
}
