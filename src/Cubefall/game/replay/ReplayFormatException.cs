/// <summary>A replay file that cannot be read: what is wrong with it, in one sentence.</summary>
public sealed class ReplayFormatException : IOException
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }
}
