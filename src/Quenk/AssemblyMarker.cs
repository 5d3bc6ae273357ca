namespace Quenk; internal static class AssemblyMarker { }
