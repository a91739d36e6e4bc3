using Glenspire.Entity;

namespace Glenspire.Testing;

/// <summary>A data source of one JSON text given inline: its first level is the space, its second the id.</summary>
public sealed class InlineData(string json) : KVEntityLoader
{
    public override KVEntity? Load() => JsonLoader.Parse(json);
}
