using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("WingSlide.Desktop.Tests")]
[assembly: InternalsVisibleTo("WingSlide.Tools")]
