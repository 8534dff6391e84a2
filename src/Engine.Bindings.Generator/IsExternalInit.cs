namespace System.Runtime.CompilerServices;

// Records on netstandard2.0: the compiler needs this type to exist.
internal static class IsExternalInit
{
}
