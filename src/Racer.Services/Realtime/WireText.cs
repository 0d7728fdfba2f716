using System.Text;

namespace Racer.Services.Realtime;

/// <summary>Encoding details shared by the reader and the writer.</summary>
public static class WireText
{
    public const byte BoolKind = 1;
    public const byte IntKind = 2;
    public const byte FloatKind = 3;
    public const byte TextKind = 4;

    /// <summary>UTF-8 that refuses invalid bytes instead of replacing them.</summary>
    public static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
