namespace System.Runtime.CompilerServices;

// Records and init accessors need this type, which the standard library of the compiler's own platform lacks.
internal static class IsExternalInit;
