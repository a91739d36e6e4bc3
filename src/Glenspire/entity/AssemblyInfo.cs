using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Glenspire.Tests")]
[assembly: InternalsVisibleTo("Glenspire.Bench")]
