using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("WingSlide.Desktop.Tests")]
