namespace Pebblonia.Game;

/// <summary>
/// Which words a listening round asks for first, from the word record: the words due again, then a few new ones,
/// then known ones for variety, then the rest (learning words not yet due, and the new words that wait their turn).
/// With nothing in the record every word ranks alike, and the round is drawn as it always was.
/// </summary>
static class WordPlan
{
    /// <summary>New words a round brings in, so that a child meets only a few at a time.</summary>
    public const int NewPerRound = 3;

    public const int Due = 0, New = 1, Known = 2, Rest = 3, NewLater = 4;

    /// <summary>Fills <paramref name="rank"/> by word; new words take their turn in the unit's order, its first words first.</summary>
    public static void rank(WordRecord record, string[] words, int[] rank)
    {
        if (record.isEmpty) { Array.Fill(rank, Due); return; }
        int newOnes = 0;
        for (int i = 0; i < words.Length; i++)
        {
            string word = words[i];
            rank[i] = record.stageOf(word) switch
            {
                WordStage.notMet => newOnes++ < NewPerRound ? New : NewLater,
                _ when record.isDue(word) => Due,
                WordStage.known => Known,
                _ => Rest,
            };
        }
    }
}
