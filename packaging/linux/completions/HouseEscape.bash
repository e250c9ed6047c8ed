# bash completion of HouseEscape: the game's own parser answers (its "[suggest:N]" request) with the
# options and the values of those that have a fixed set; where it offers nothing (a file or folder
# option), bash completes file names.
_HouseEscape()
{
    local line="${COMP_LINE:0:COMP_POINT}"
    local IFS=$'\n'
    local words
    words=$("${COMP_WORDS[0]}" "[suggest:${#line}]" "$line" 2>/dev/null) || words=""
    COMPREPLY=($(compgen -W "$words" -- "${COMP_WORDS[COMP_CWORD]}"))
}
complete -o default -o bashdefault -F _HouseEscape HouseEscape
