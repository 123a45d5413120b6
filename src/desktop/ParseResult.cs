namespace Cinderhold.Desktop;

/// <summary>The outcome of parsing: options, or the message that names what is wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Options))]
    public bool Ok => Options != null;
}
