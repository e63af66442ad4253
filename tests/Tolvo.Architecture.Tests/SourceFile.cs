namespace Tolvo.Architecture.Tests;

/// <summary>One source file: where it sits in its project, its namespace, and the project's other namespaces it uses.</summary>
internal sealed record SourceFile(string Path, string Folder, string Namespace, IReadOnlySet<string> Uses);
