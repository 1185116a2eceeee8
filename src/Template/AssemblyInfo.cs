using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tovabell.Tests")]
