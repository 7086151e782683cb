/*
 * Gives an item a whole-number weight that callers can only read.
 */
namespace ReamRunner.Framework;

public interface IWeighted
{
    int Weight { get; }
}
