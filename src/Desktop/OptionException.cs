// The command line of the game (documented in the README).
using System.Globalization;

namespace Desktop;

public sealed class OptionException(string message) : Exception(message);
