# The masher, a player who pushes random directions without looking: sourced by bench/balance.sh
# and bench/balance-table.sh, so both tables measure the same player.
#
#   masher SEED SECONDS   -> an input script on stdout
#
# It closes a new player's tutorial at 0.5 s, presses START at 1.5 s, then from 2 s on takes a new
# random direction (or lets go, one time in eight) every 0.15-0.6 s, from its own seed, for the
# whole run.
masher() {
  awk -v seed="$1" -v secs="$2" 'BEGIN {
    srand(seed * 7919 + 17)
    printf "{\"events\":[{\"t\":0.5,\"click\":\"btnTutorialDone\"},{\"t\":1.5,\"click\":\"btnStart\"}"
    t = 2.0
    while (t < secs) {
      if (rand() < 0.12) { h = 0; v = 0 } else { a = rand() * 6.2831853; h = cos(a); v = sin(a) }
      printf ",{\"t\":%.2f,\"axis\":\"Horizontal\",\"value\":%.3f},{\"t\":%.2f,\"axis\":\"Vertical\",\"value\":%.3f}", t, h, t, v
      t += 0.15 + rand() * 0.45
    }
    print "]}"
  }'
}
