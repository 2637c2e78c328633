namespace WingSlide.Game.Tests;

/// <summary>
/// Tests that need the process to themselves: they change what every run reads (a planted level file, standard error), or measure the
/// whole process (its managed heap). xunit runs such a collection after the parallel ones, one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
