using Sandbox.Core;
using Sandbox.Features.Equipment;

namespace Sandbox.Features.Market;

/// <summary>A piece on sale: the market's id, who sells it, at what price, and the piece itself.</summary>
internal sealed record PieceListing(long Id, long SellerId, long Price, Piece Piece)
{
    /// <summary>The record row as the market pages show it: the piece under the listing's id.</summary>
    public string Row => (Piece with { Id = Id }).Row;

    /// <summary>The details message: five stats, the mutation, the price and the elements.</summary>
    public string Details => MarketFeature.DetailsMessage(Piece, Price);
}

/// <summary>Fruits on sale: quantity, unit price and the listing's id.</summary>
internal sealed record FruitListing(long Id, long Count, long Price)
{
    public string Row => string.Join('[', Wire.Int(Count), Wire.Int(Price), Wire.Int(Id));
}
