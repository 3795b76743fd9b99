namespace SecureVariables;

/// <summary>Owner of the one scrambler that every holder in the process shares.</summary>
public static class SecureVariablesManager
{
    /// <summary>The process-wide scrambler, made on first access and never replaced.</summary>
    public static ICryptographer Cryptographer { get; } = new KeyedCryptographer();
}
