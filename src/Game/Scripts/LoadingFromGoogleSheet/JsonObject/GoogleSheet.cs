/// <summary>The record shape of a spreadsheet's JSON export: rows of 26 text columns.</summary>
[Serializable]
public class GoogleSheet
{
    /// <summary>
    /// Null until assigned, so check it before looping over the rows.
    /// </summary>
    public Row[]? rows;

    /// <summary>
    /// Nested types do not inherit the attribute, so Row carries its own.
    /// </summary>
    [Serializable]
    public class Row
    {
        /// <summary>
        /// Cells are kept as plain text and stay null unless assigned; a reader must handle null
        /// and parse numbers itself.
        /// </summary>
        public string? A;
        public string? B;
        public string? C;
        public string? D;
        public string? E;
        public string? F;
        public string? G;
        public string? H;
        public string? I;
        public string? J;
        public string? K;
        public string? L;
        public string? M;
        public string? N;
        public string? O;
        public string? P;
        public string? Q;
        public string? R;
        public string? S;
        public string? T;
        public string? U;
        public string? V;
        public string? W;
        public string? X;
        public string? Y;
        public string? Z;
    }
}
