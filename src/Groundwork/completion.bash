# Bash completion for groundwork: `source` this file (groundwork on PATH). It asks the game itself
# through the [suggest] directive, so flags, commands, scene names and window sizes stay current.
_groundwork() {
  local IFS=$'\n' word="${COMP_WORDS[COMP_CWORD]}"
  COMPREPLY=($(compgen -W "$("${COMP_WORDS[0]}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null)" -- "$word"))
}
complete -F _groundwork groundwork
