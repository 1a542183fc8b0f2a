using System.Diagnostics.CodeAnalysis;

// Plain data read and written in the hot path, the way System.Numerics' vectors and matrices expose their parts.
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Scope = "type",
    Target = "~T:Ravelhold.Platform.Scene.Affine2",
    Justification = "An immutable 2D matrix whose entries are its readonly fields, as Matrix3x2's are.")]
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Scope = "type",
    Target = "~T:Ravelhold.Platform.Rendering.Particle",
    Justification = "A particle is a slot in a buffer stepped in place each frame and read by the renderer; "
        + "fields keep it plain data.")]

// "Pointer" is the mouse pointer of the input model, the word the controls and the scripts use, not a type.
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member",
    Target = "~P:Ravelhold.Platform.Input.InputState.Pointer",
    Justification = "The mouse pointer's position.")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member",
    Target = "~P:Ravelhold.Platform.Input.InputFrame.Pointer",
    Justification = "The mouse pointer's position.")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member",
    Target = "~F:Ravelhold.Platform.Hosting.ScriptVerb.Pointer",
    Justification = "The input script's 'pointer' verb.")]

[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Scope = "member",
    Target = "~P:Ravelhold.Platform.Services.GameTime.DeltaTime",
    Justification = "Read through the game's time service like its other members; a frame's length is fixed "
        + "today, not by contract.")]

[assembly: SuppressMessage("Globalization", "CA2101:Specify marshaling for P/Invoke string arguments", Scope = "member",
    Target = "~M:Ravelhold.Platform.Services.PrivateFiles.Statx(System.Int32,System.String,System.Int32,System.UInt32,System.Byte[])~System.Int32",
    Justification = "Linux takes a path as NUL-terminated bytes, UTF-8 here, and it is marshalled so explicitly; "
        + "the rule's UTF-16 would pass the wrong bytes.")]
