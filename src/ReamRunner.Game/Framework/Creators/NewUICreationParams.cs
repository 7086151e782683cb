/*
 * Holds one writable name, which starts empty rather than null.
 */
namespace ReamRunner.Framework;

public sealed class NewUICreationParams
{
    public string Name = "";
}
