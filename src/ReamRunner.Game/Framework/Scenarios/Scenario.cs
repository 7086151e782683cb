/*
 * Base for an operation started through Run with one typed argument and no result.
 */
namespace ReamRunner.Framework;

public abstract class Scenario<T>
{
    public abstract void Run(T args);
}
