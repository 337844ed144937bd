namespace Packing;

/// <summary>Content the packer refuses: the message names the file and the fault.</summary>
public sealed class PackException(string message, Exception? inner = null) : Exception(message, inner);
