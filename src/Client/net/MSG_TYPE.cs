namespace Socket;

/// <summary>How the text of an outgoing message becomes its payload; any value other than <see cref="BUFF"/> is treated as <see cref="STR"/>.</summary>
public enum MSG_TYPE
{
    /// <summary>The text holds hexadecimal digits; each pair of digits is one byte.</summary>
    BUFF = 1,

    /// <summary>The text's UTF-8 bytes.</summary>
    STR = 2,
}
