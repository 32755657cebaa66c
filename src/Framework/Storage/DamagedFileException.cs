namespace tavik.Storage;

/// <summary>
/// A stored file that could not be read. Its message is the whole log line (what, why, where the file was kept);
/// the inner exception is the reader's own error.
/// </summary>
public sealed class DamagedFileException(string message, Exception inner) : IOException(message, inner);
