/*
 * Turns tables of counts into a chi-square statistic and a p-value, where a small p-value means
 * the counts fit the tested hypothesis badly. Both tests sum (observed - expected)² / expected,
 * then pass half the degrees of freedom and half the statistic to UpperRegularizedGamma, which
 * scales its result through LogGamma. Nothing is kept between calls.
 */
namespace FourCorners.Commands;

/// <summary>Chi-square test of counts against equal chances.</summary>
public static class Statistics
{
    /// <summary>
    /// Counts 10, 20, 30 expect 20 each, so chi is 5 + 0 + 5 = 10; with 2 degrees of freedom p =
    /// Q(1, 5) = e^-5, about 0.0067.
    /// </summary>
    public static (double chiSquare, double pValue) ChiSquareUniform(IReadOnlyList<long> counts)
    {
        long n = 0;
        foreach (var c in counts) n += c;
        // No throws would make the expected count 0 and the division NaN; a single category leaves
        // no degrees of freedom. Both report a perfect fit.
        if (n == 0 || counts.Count < 2) return (0, 1);
        double expected = n / (double)counts.Count;
        double chi = 0;
        foreach (var c in counts) chi += (c - expected) * (c - expected) / expected;
        return (chi, UpperRegularizedGamma((counts.Count - 1) / 2.0, chi / 2.0));
    }

    /// <summary>Chi-square test that rows and columns of a contingency table are independent.</summary>
    public static (double chiSquare, double pValue) ChiSquareIndependence(long[,] table)
    {
        int rows = table.GetLength(0), cols = table.GetLength(1);
        var rowSum = new double[rows];
        var colSum = new double[cols];
        double n = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++) { rowSum[r] += table[r, c]; colSum[c] += table[r, c]; n += table[r, c]; }
        if (n == 0) return (0, 1);
        double chi = 0;
        // Empty rows and columns add nothing to chi, so they must not add degrees of freedom: a
        // 3x2 table with one empty row counts as 2x2, giving 1.
        int usedRows = rowSum.Count(x => x > 0), usedCols = colSum.Count(x => x > 0);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                double e = rowSum[r] * colSum[c] / n;
                // A cell in an empty row or column expects 0 and would give 0/0.
                if (e > 0) chi += (table[r, c] - e) * (table[r, c] - e) / e;
            }
        // The minimum of 1 keeps the gamma argument above zero when only one row or column is
        // used.
        int dof = Math.Max(1, (usedRows - 1) * (usedCols - 1));
        return (chi, UpperRegularizedGamma(dof / 2.0, chi / 2.0));
    }

    /// <summary>Q(a, x) = Γ(a, x) / Γ(a): the chance that a chi-square with 2a degrees of freedom exceeds 2x.</summary>
    public static double UpperRegularizedGamma(double a, double x)
    {
        if (x <= 0) return 1;
        // The series converges quickly below a + 1, the fraction above it; there b also starts at
        // 2 or more, so 1 / b is finite.
        if (x < a + 1)
        {
            // Series for P(a, x).
            double sum = 1 / a, term = sum;
            for (int k = 1; k < 1000; k++)
            {
                term *= x / (a + k);
                sum += term;
                if (Math.Abs(term) < Math.Abs(sum) * 1e-15) break;
            }
            // The series yields P, hence the subtraction; Max removes a tiny negative left by
            // rounding.
            return Math.Max(0, 1 - sum * Math.Exp(-x + a * Math.Log(x) - LogGamma(a)));
        }
        // Continued fraction for Q(a, x) (modified Lentz).
        double b = x + 1 - a, cc = 1 / 1e-300, d = 1 / b, h = d;
        for (int i = 1; i < 1000; i++)
        {
            double an = -i * (i - a);
            b += 2;
            d = an * d + b; if (Math.Abs(d) < 1e-300) d = 1e-300;
            cc = b + an / cc; if (Math.Abs(cc) < 1e-300) cc = 1e-300;
            d = 1 / d;
            double delta = d * cc;
            h *= delta;
            if (Math.Abs(delta - 1) < 1e-15) break;
        }
        return Math.Exp(-x + a * Math.Log(x) - LogGamma(a)) * h;
    }

    /// <summary>ln Γ(z) by the Lanczos approximation.</summary>
    public static double LogGamma(double z)
    {
        double[] g = { 676.5203681218851, -1259.1392167224028, 771.32342877765313, -176.61502916214059,
                       12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7 };
        // The reflection Γ(z)Γ(1 - z) = π / sin(πz) moves small arguments to where the
        // approximation holds.
        if (z < 0.5) return Math.Log(Math.PI / Math.Sin(Math.PI * z)) - LogGamma(1 - z);
        z -= 1;
        double x = 0.99999999999980993;
        for (int i = 0; i < g.Length; i++) x += g[i] / (z + i + 1);
        // The offset, 7.5 for eight coefficients, belongs to this coefficient set: changing the
        // array's length alone breaks the result.
        double t = z + g.Length - 0.5;
        return 0.5 * Math.Log(2 * Math.PI) + (z + 0.5) * Math.Log(t) - t + Math.Log(x);
    }
}
