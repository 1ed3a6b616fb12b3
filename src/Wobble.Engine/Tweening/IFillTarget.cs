namespace Wobble.Engine;

/// <summary>Anything with a 0..1 fill amount: a filled UI image.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
