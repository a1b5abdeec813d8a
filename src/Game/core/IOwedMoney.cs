namespace Stackyard.Game.Core;

/// <summary>
/// Money a component has taken in (items sold) but not yet handed to the money counter: notes still to throw or
/// in flight, remainders too small for a note. The resource record is written with it added, so a kill while
/// the money is on its way neither loses the sale nor, since the notes die with the process, pays it twice.
/// </summary>
public interface IOwedMoney
{
    int OwedMoney { get; }
}
