namespace Crownhold.Engine.Storage;

/// <summary>The outcome of reading a record: the value, or why the text could not be read.</summary>
public readonly record struct JsonReadResult<T>(bool ok, T? value, string error);
