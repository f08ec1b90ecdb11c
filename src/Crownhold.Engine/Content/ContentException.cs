/*
 * Carries a list of content errors as an exception whose message is those errors, one per line; an
 * empty list, as the parameterless constructor passes, gives a fixed sentence instead, and the
 * constructors that take a message leave the list empty.
 */
namespace Crownhold.Engine.Content;

/// <summary>Content failed to load; carries every error found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(FormatMessage(errors))
    {
        this.errors = errors;
    }

    public ContentException()
        : this([])
    {
    }

    public ContentException(string message)
        : base(message)
    {
        errors = [];
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
        errors = [];
    }

    public IReadOnlyList<ContentError> errors { get; }

    private static string FormatMessage(IReadOnlyList<ContentError> errors) =>
        errors.Count == 0 ? "Content failed to load." : string.Join(Environment.NewLine, errors);
}
