namespace Plentifax;

/// <summary>
/// Every name a new applicant can get (a first name, a blank and a surname of the configured lists)
/// and the name of the wage label of a worker called so ("Wage_" and the name), each made once for
/// the lists, so a new batch of applicants and a hire make no text. A name from anywhere else (a
/// worker file) gets its label name made as before.
/// </summary>
public sealed class PersonNames
{
    public const string WageLabelPrefix = "Wage_";

    readonly string[] firstNames, surnames;
    // The entries the names were made of.
    readonly string[] firstCopy, surnameCopy;
    readonly string[] names, labels;
    readonly Dictionary<string, int> index;

    public PersonNames(string[] firstNames, string[] surnames)
    {
        this.firstNames = firstNames;
        this.surnames = surnames;
        firstCopy = [.. firstNames];
        surnameCopy = [.. surnames];
        int count = firstNames.Length * surnames.Length;
        names = new string[count];
        labels = new string[count];
        index = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int f = 0, i = 0; f < firstNames.Length; f++)
            for (int s = 0; s < surnames.Length; s++, i++)
            {
                names[i] = firstNames[f] + " " + surnames[s];
                labels[i] = WageLabelPrefix + names[i];
                // Two pairs may spell the same name ("A B" + "C" and "A" + "B C"): the first one's is kept.
                index.TryAdd(names[i], i);
            }
    }

    /// <summary>Whether these are the names of these two lists as they are now (the configuration's own arrays, which may be edited in place).</summary>
    public bool Of(string[] first, string[] last) =>
        ReferenceEquals(first, firstNames) && ReferenceEquals(last, surnames)
        && first.AsSpan().SequenceEqual(firstCopy) && last.AsSpan().SequenceEqual(surnameCopy);

    /// <summary>The first name <paramref name="first"/>, a blank and the surname <paramref name="last"/>.</summary>
    public string Name(int first, int last) => names[first * surnames.Length + last];

    /// <summary>The wage label's name for a worker called <paramref name="name"/>.</summary>
    public string WageLabelOf(string name) =>
        index.TryGetValue(name, out int i) ? labels[i] : WageLabelPrefix + name;
}
